using Engine.Rendering;

namespace Tilefall.levels;

/// <summary>
/// Draws the difficulty curve over all levels as a PNG: one bar a level, as tall as its difficulty (rest
/// levels in a paler colour, a bar with a figure that is only a bound striped), a dot a level for its losing
/// turns, a line for each group of ten's average difficulty, and a faint grid: a vertical line every ten
/// levels, labelled every twenty, and a horizontal line every five points of difficulty, labelled.
/// </summary>
public static class LevelCurvePicture
{
    private const int BarWidth = 5;
    private const int Height = 420;
    private const int Left = 34;
    private const int Bottom = 26;
    private const int Top = 12;
    private const double PixelsPerPoint = 12;

    private static readonly (byte R, byte G, byte B) _background = (250, 250, 247);
    private static readonly (byte R, byte G, byte B) _grid = (222, 222, 215);
    private static readonly (byte R, byte G, byte B) _ink = (60, 60, 60);
    private static readonly (byte R, byte G, byte B) _bar = (66, 120, 200);
    private static readonly (byte R, byte G, byte B) _rest = (160, 195, 235);
    private static readonly (byte R, byte G, byte B) _turns = (220, 90, 40);
    private static readonly (byte R, byte G, byte B) _average = (30, 150, 80);
    private static readonly (byte R, byte G, byte B) _failed = (200, 30, 30);

    // Digits 3 × 5, a row of three bits each, top row first.
    private static readonly int[][] _digits =
    [
        [7, 5, 5, 5, 7], [2, 6, 2, 2, 7], [7, 1, 7, 4, 7], [7, 1, 7, 1, 7], [5, 5, 7, 1, 1],
        [7, 4, 7, 1, 7], [7, 4, 7, 5, 7], [7, 1, 1, 1, 1], [7, 5, 7, 5, 7], [7, 5, 7, 1, 7],
    ];

    /// <summary>The picture of the levels' measures in level order (null for a level that could not be read).</summary>
    public static byte[] Draw(IReadOnlyList<LevelMeasure?> measures)
    {
        ArgumentNullException.ThrowIfNull(measures);
        var width = Left + (Math.Max(1, measures.Count) * BarWidth) + 12;
        var image = new RgbImage(width, Height);
        Rect(image, 0, 0, width, Height, _background);
        var baseline = Height - Bottom;
        for (var points = 0; baseline - (points * PixelsPerPoint) >= Top; points += 5)
        {
            var y = baseline - (int)(points * PixelsPerPoint);
            Rect(image, Left, y, width - Left - 6, 1, _grid);
            Number(image, 4, y - 2, points);
        }

        for (var level = 0; level <= measures.Count; level += 10)
        {
            var x = Left + (level * BarWidth);
            Rect(image, x, Top, 1, baseline - Top, _grid);
            if (level % 20 == 0 && level > 0)
            {
                Number(image, x - 8, baseline + 8, level);
            }
        }

        for (var i = 0; i < measures.Count; i++)
        {
            var x = Left + (i * BarWidth) + 1;
            var measure = measures[i];
            if (measure is not { Solution.Solved: true })
            {
                Rect(image, x, baseline - 6, BarWidth - 1, 6, _failed);
                continue;
            }

            var top = Y(measure.Difficulty);
            var colour = LevelGenerator.IsRestLevel(i + 1) ? _rest : _bar;
            for (var y = top; y < baseline; y++)
            {
                // A bound is striped: the bar may be taller than drawn.
                if (measure.Exact || (y / 3) % 2 == 0)
                {
                    Rect(image, x, y, BarWidth - 1, 1, colour);
                }
            }

            Rect(image, x, Y(measure.LosingTurns) - 2, 3, 3, _turns);
        }

        for (var group = 0; group * 10 < measures.Count; group++)
        {
            double sum = 0;
            var count = 0;
            for (var i = group * 10; i < Math.Min(measures.Count, (group + 1) * 10); i++)
            {
                if (measures[i] is { Solution.Solved: true } m)
                {
                    sum += m.Difficulty;
                    count++;
                }
            }

            if (count > 0)
            {
                Rect(image, Left + (group * 10 * BarWidth), Y(sum / count) - 1, 10 * BarWidth, 2, _average);
            }
        }

        Rect(image, Left, baseline, width - Left - 6, 1, _ink);
        Rect(image, Left, Top, 1, baseline - Top, _ink);
        return PngEncoder.Encode(image.Width, image.Height, image.Pixels);
    }

    private static int Y(double points) => Math.Max(Top, Height - Bottom - (int)Math.Round(points * PixelsPerPoint));

    private static void Number(RgbImage image, int x, int y, int value)
    {
        var text = value.ToString(System.Globalization.CultureInfo.InvariantCulture);
        foreach (var ch in text)
        {
            var glyph = _digits[ch - '0'];
            for (var row = 0; row < 5; row++)
            {
                for (var bit = 0; bit < 3; bit++)
                {
                    if ((glyph[row] & (4 >> bit)) != 0)
                    {
                        Rect(image, x + bit, y + row, 1, 1, _ink);
                    }
                }
            }

            x += 4;
        }
    }

    private static void Rect(RgbImage image, int x, int y, int w, int h, (byte R, byte G, byte B) colour)
    {
        for (var j = Math.Max(0, y); j < Math.Min(image.Height, y + h); j++)
        {
            for (var i = Math.Max(0, x); i < Math.Min(image.Width, x + w); i++)
            {
                image.SetPixel(i, j, colour.R, colour.G, colour.B);
            }
        }
    }
}
