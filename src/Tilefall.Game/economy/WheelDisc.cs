using System.Numerics;
using Engine.Rendering;
using Engine.UI;

namespace Tilefall.economy;

/// <summary>
/// The prize wheel's face: six 60° sectors in alternating colours with a rim of studs. Sector k is centred
/// 60 × k degrees anticlockwise from the top, so a wheel turned to −60 × k degrees shows it under the
/// pointer (sector 6 at the top when the wheel is upright).
/// </summary>
public sealed class WheelDisc : Graphic
{
    private static readonly ColorF[] SectorColors =
    [
        new(0.98f, 0.42f, 0.35f),
        new(0.36f, 0.62f, 0.98f),
        new(0.99f, 0.78f, 0.25f),
        new(0.45f, 0.82f, 0.52f),
        new(0.72f, 0.48f, 0.95f),
        new(0.99f, 0.58f, 0.25f),
    ];

    public WheelDisc() => RaycastTarget = false;

    /// <summary>The sectors' colours, sector 1 first.</summary>
    public static IReadOnlyList<ColorF> Sectors => SectorColors;

    /// <summary>The painter's angle (clockwise from the right) of sector <paramref name="k"/>'s centre on an upright wheel.</summary>
    public static float SectorCentreDegrees(int k) => -90f - (60f * k);

    protected override void Paint(IUiPainter painter, RectF rect, float pixelsPerUnit)
    {
        ArgumentNullException.ThrowIfNull(painter);
        var centre = rect.Center;
        var radius = MathF.Min(rect.Width, rect.Height) * 0.5f;
        painter.FillCircle(centre, radius, new ColorF(0.99f, 0.86f, 0.45f));
        var face = radius * 0.93f;
        for (var k = 1; k <= 6; k++)
        {
            var mid = SectorCentreDegrees(k);
            painter.FillArc(centre, 0f, face, mid - 30f, mid + 30f, SectorColors[k - 1]);
            painter.FillArc(centre, face * 0.28f, face, mid - 30f, mid + 30f, new ColorF(1f, 1f, 1f, 0.08f));
        }

        for (var k = 0; k < 6; k++)
        {
            var a = (-90f - 30f - (60f * k)) * (MathF.PI / 180f);
            var dir = new Vector2(MathF.Cos(a), MathF.Sin(a));
            painter.DrawLine(centre, centre + (dir * face), 5f * pixelsPerUnit, new ColorF(1f, 1f, 1f, 0.85f));
        }

        for (var i = 0; i < 24; i++)
        {
            var a = i * 15f * (MathF.PI / 180f);
            var at = centre + (new Vector2(MathF.Cos(a), MathF.Sin(a)) * ((radius + face) * 0.5f));
            painter.FillCircle(at, 9f * pixelsPerUnit, i % 2 == 0 ? ColorF.White : new ColorF(0.95f, 0.45f, 0.2f));
        }
    }
}
