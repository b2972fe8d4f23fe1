namespace Engine.Rendering;

/// <summary>
/// A shared surface description with named colour properties ("_Color", "_ColorA", "_ColorB" …). Every renderer
/// that holds the same material reads it when it draws, so one change recolours all of them at once.
/// </summary>
public sealed class Material
{
    /// <summary>The main colour of a lit surface; for the fog material, the fog colour.</summary>
    public const string ColorProperty = "_Color";

    /// <summary>The gradient's inner colour.</summary>
    public const string ColorAProperty = "_ColorA";

    /// <summary>The gradient's outer colour.</summary>
    public const string ColorBProperty = "_ColorB";

    private readonly Dictionary<string, ColorF> _colors = new(StringComparer.Ordinal);
    private ColorF _mainColor;

    /// <summary>A material whose "_Color" is <paramref name="color"/> (white when not given).</summary>
    public Material(string name, ColorF? color = null)
    {
        ArgumentNullException.ThrowIfNull(name);
        Name = name;
        SetColor(ColorProperty, color ?? ColorF.White);
    }

    public string Name { get; set; }

    /// <summary>"_Color", read without a look-up since the renderer needs it for every draw.</summary>
    public ColorF Color
    {
        get => _mainColor;
        set => SetColor(ColorProperty, value);
    }

    /// <summary>
    /// How much the surface shines: 0 is matte; towards 1 a small, bright highlight of the light's colour shows
    /// where a face turns the light towards the eye.
    /// </summary>
    public float Gloss { get; set; }

    /// <summary>Raised by one on every colour change, so a backend can tell when a cached value went stale.</summary>
    public int Version { get; private set; }

    /// <summary>Sets a named colour, adding the property when the material had none of that name.</summary>
    public void SetColor(string name, ColorF color)
    {
        ArgumentNullException.ThrowIfNull(name);
        _colors[name] = color;
        if (string.Equals(name, ColorProperty, StringComparison.Ordinal))
        {
            _mainColor = color;
        }

        Version++;
    }

    /// <summary>A named colour; a property the material does not have reads as transparent black.</summary>
    public ColorF GetColor(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        return _colors.TryGetValue(name, out var color) ? color : ColorF.Clear;
    }

    public bool HasColor(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        return _colors.ContainsKey(name);
    }

    public override string ToString() => Name;
}
