namespace Engine.UI;

/// <summary>
/// A vector icon an <see cref="Icon"/> can draw: a name and its drawing. The engine brings the common ones of
/// an interface (below, in <see cref="Standard"/>); a game makes its own with <see cref="IconKind(string, IconDrawing)"/>
/// and the same <see cref="IconPen"/>. The default value draws nothing.
/// </summary>
public readonly struct IconKind : IEquatable<IconKind>
{
    public IconKind(string name, IconDrawing drawing)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        ArgumentNullException.ThrowIfNull(drawing);
        Name = name;
        Drawing = drawing;
    }

    public static IconKind MusicOn { get; } = new(nameof(MusicOn), IconPainter.MusicOn);

    public static IconKind MusicOff { get; } = new(nameof(MusicOff), IconPainter.MusicOff);

    public static IconKind VibrationOn { get; } = new(nameof(VibrationOn), IconPainter.VibrationOn);

    public static IconKind VibrationOff { get; } = new(nameof(VibrationOff), IconPainter.VibrationOff);

    public static IconKind Settings { get; } = new(nameof(Settings), IconPainter.Gear);

    public static IconKind Share { get; } = new(nameof(Share), IconPainter.Share);

    public static IconKind Home { get; } = new(nameof(Home), IconPainter.House);

    public static IconKind Restart { get; } = new(nameof(Restart), IconPainter.CircularArrow);

    public static IconKind Skip { get; } = new(nameof(Skip), IconPainter.SkipToEnd);

    public static IconKind Next { get; } = new(nameof(Next), IconPainter.Arrow);

    public static IconKind Close { get; } = new(nameof(Close), IconPainter.Cross);

    public static IconKind Play { get; } = new(nameof(Play), IconPainter.Play);

    /// <summary>The engine's own icons, in a fixed order.</summary>
    public static IReadOnlyList<IconKind> Standard { get; } =
        [MusicOn, MusicOff, VibrationOn, VibrationOff, Settings, Share, Home, Restart, Skip, Next, Close, Play];

    /// <summary>The icon's name; empty for the default value.</summary>
    public string Name { get => field ?? string.Empty; }

    /// <summary>What draws it; null for the default value, which draws nothing.</summary>
    public IconDrawing? Drawing { get; }

    public static bool operator ==(IconKind left, IconKind right) => left.Equals(right);

    public static bool operator !=(IconKind left, IconKind right) => !left.Equals(right);

    public bool Equals(IconKind other) => Name == other.Name && ReferenceEquals(Drawing, other.Drawing);

    public override bool Equals(object? obj) => obj is IconKind other && Equals(other);

    public override int GetHashCode() => Name.GetHashCode(StringComparison.Ordinal);

    public override string ToString() => Name;
}
