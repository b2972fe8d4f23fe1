/*
 * Keeps a colour as four floats and derives new ones by value. Only the hex parser checks its
 * input: mixes and products are not clamped, so components can leave 0 … 1.
 */
namespace Engine.Rendering;

/// <summary>A colour with components 0 … 1, alpha last.</summary>
public readonly record struct ColorF(float R, float G, float B, float A = 1f)
{
    public static ColorF White => new(1f, 1f, 1f);

    public static ColorF Black => new(0f, 0f, 0f);

    public static ColorF Clear => new(0f, 0f, 0f, 0f);

    /// <summary>A colour from 8-bit components.</summary>
    public static ColorF FromBytes(byte r, byte g, byte b, byte a = 255) => new(r / 255f, g / 255f, b / 255f, a / 255f);

    /// <summary>A colour from "#rrggbb" or "#rrggbbaa".</summary>
    public static ColorF FromHex(string hex)
    {
        ArgumentNullException.ThrowIfNull(hex);
        // Every leading '#' is dropped, so "336699" is taken as well as "#336699".
        var s = hex.TrimStart('#');
        if (s.Length is not (6 or 8))
        {
            throw new FormatException($"Colour \"{hex}\" is not #rrggbb or #rrggbbaa.");
        }

        // Reads the i-th pair of digits: "#ff8000" has Part(1) = 0x80 = 128, which FromBytes turns
        // into about 0.502. A pair that is not hex makes Parse throw FormatException.
        byte Part(int i) => byte.Parse(s.AsSpan(i * 2, 2), System.Globalization.NumberStyles.HexNumber, System.Globalization.CultureInfo.InvariantCulture);
        return FromBytes(Part(0), Part(1), Part(2), s.Length == 8 ? Part(3) : (byte)255);
    }

    public ColorF WithAlpha(float a) => new(R, G, B, a);

    /// <summary>Straight mix of two colours.</summary>
    public static ColorF Lerp(ColorF a, ColorF b, float t) =>
        new(a.R + ((b.R - a.R) * t), a.G + ((b.G - a.G) * t), a.B + ((b.B - a.B) * t), a.A + ((b.A - a.A) * t));

    /// <summary>
    /// Alpha is multiplied like the other channels, so two half-transparent colours give 0.25.
    /// </summary>
    public static ColorF operator *(ColorF a, ColorF b) => new(a.R * b.R, a.G * b.G, a.B * b.B, a.A * b.A);
}
