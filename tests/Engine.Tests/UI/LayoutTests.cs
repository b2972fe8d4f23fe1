/*
 * Checks how anchors, pivot, size and scale become rectangles, first in canvas units with y
 * upwards and then in window or painter pixels. The tests place elements through their rect
 * transform, read GetCanvasRect or GetScreenRect, and in some cases draw the interface to inspect
 * the recorded painter calls. Expected values follow from a canvas that is at least 1080 × 1920
 * units and is scaled to the window, by 0.5 for the fixture's default size. Comparisons allow 0.01
 * of error, because landscape widths are not whole numbers.
 */
using System.Numerics;
using Engine.Rendering;
using Engine.UI;

namespace Engine.Tests.UI;

public class LayoutTests
{
    // Window, then anchors, pivot, anchored position and size delta, then the expected rectangle in canvas
    // units (bottom-left corner and size). Portrait 540 × 960 gives a 1080 × 1920 canvas; landscape
    // 1280 × 720 keeps the height at 1920 and widens the canvas to 3413.33.
    public static TheoryData<int, int, float[], float[]> Cases => new()
    {
        { 540, 960, [0, 1, 0, 1, 0, 1, 20, -30, 200, 100], [20, 1790, 200, 100] },
        { 540, 960, [1, 0, 1, 0, 1, 0, -10, 10, 300, 150], [770, 10, 300, 150] },
        { 540, 960, [0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 0, 0, 400, 200], [340, 860, 400, 200] },
        { 540, 960, [0, 0, 1, 1, 0.5f, 0.5f, 0, 0, -40, -60], [20, 30, 1040, 1860] },
        { 540, 960, [0, 1, 1, 1, 0.5f, 1, 0, 0, 0, 160], [0, 1760, 1080, 160] },
        { 1280, 720, [0, 1, 0, 1, 0, 1, 20, -30, 200, 100], [20, 1790, 200, 100] },
        { 1280, 720, [1, 0, 1, 0, 1, 0, -10, 10, 300, 150], [3103.333f, 10, 300, 150] },
        { 1280, 720, [0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 0, 0, 400, 200], [1506.667f, 860, 400, 200] },
        { 1280, 720, [0, 0, 1, 1, 0.5f, 0.5f, 0, 0, -40, -60], [20, 30, 3373.333f, 1860] },
        { 1280, 720, [0, 1, 1, 1, 0.5f, 1, 0, 0, 0, 160], [0, 1760, 3413.333f, 160] },
    };

    /// <summary>
    /// With equal anchors the size delta is the size itself: anchor and pivot at the right edge,
    /// offset -10 and width 300 give a left edge of 1080 - 10 - 300 = 770. With anchors from 0 to 1
    /// it is added to the parent's size: -40 gives a width of 1040, centred with 20 on either side.
    /// </summary>
    [Theory]
    [MemberData(nameof(Cases))]
    public void AnchorsPivotAndSizePlaceTheElementInCanvasUnitsAndPixels(int width, int height, float[] placement, float[] expected)
    {
        using var ui = new UiFixture(width, height);
        var rt = ui.World.CreateUiObject("Element", ui.Canvas.Transform).Rect();
        rt.AnchorMin = new Vector2(placement[0], placement[1]);
        rt.AnchorMax = new Vector2(placement[2], placement[3]);
        rt.Pivot = new Vector2(placement[4], placement[5]);
        rt.SizeDelta = new Vector2(placement[8], placement[9]);
        rt.AnchoredPosition = new Vector2(placement[6], placement[7]);

        AssertRect(new RectF(expected[0], expected[1], expected[2], expected[3]), rt.GetCanvasRect());

        // The smaller ratio wins, so the whole 1080 × 1920 area fits. For 1280 × 720 that is
        // min(1.185, 0.375) = 0.375, and 1280 / 0.375 gives the canvas width of 3413.33.
        var s = Math.Min(width / 1080f, height / 1920f);
        AssertRect(new RectF(expected[0] * s, expected[1] * s, expected[2] * s, expected[3] * s), rt.GetScreenRect());
    }

    [Fact]
    public void DrawingPutsTheCanvasRectangleIntoThePaintersTopLeftPixelFrame()
    {
        using var ui = new UiFixture();
        var corner = ui.World.CreateUiObject("Corner", ui.Canvas.Transform);
        corner.Rect().Place(new Vector2(0, 1), new Vector2(0, 1), new Vector2(20, -30), new Vector2(200, 100));
        corner.AddComponent<Image>();

        // Canvas y runs upwards and painter y downwards. The upper edge is at 1790 + 100 = 1890,
        // which is 30 units below the canvas top at 1920.
        var fill = Assert.Single(ui.Draw().OfKind("FillRect"));

        // Canvas (20, 1790) bottom-left at scale 0.5: 10 px from the left, 15 px from the top.
        AssertRect(new RectF(10, 15, 100, 50), fill.Rect);
    }

    [Fact]
    public void AChildIsLaidOutInItsScaledParentAndItsWorldPositionIsItsCanvasPosition()
    {
        using var ui = new UiFixture();
        var parent = ui.World.CreateUiObject("Parent", ui.Canvas.Transform);
        parent.Rect().Pivot = Vector2.Zero;
        parent.Rect().SizeDelta = new Vector2(400, 200);
        parent.Rect().AnchoredPosition = new Vector2(100, 100);
        parent.Transform.LocalScale = new Vector3(2, 2, 1);
        var child = ui.World.CreateUiObject("Child", parent.Transform);
        child.Rect().Place(Vector2.One, Vector2.One, Vector2.Zero, new Vector2(50, 50));

        // The parent's lower left corner is at (540 + 100, 960 + 100) = (640, 1060), and its
        // doubled size of 800 × 400 puts the upper right corner at (1440, 1460). The child hangs
        // from that corner by its own upper right pivot, and its 50 units double to 100. Its
        // position is that of the pivot, not of the rectangle's corner.
        AssertRect(new RectF(1340, 1360, 100, 100), child.Rect().GetCanvasRect());
        Assert.Equal(1440f, child.Transform.Position.X, 3);
        Assert.Equal(1460f, child.Transform.Position.Y, 3);

        // A move made through the transform (as a tween makes it) is read back as the anchored position.
        var p = child.Transform.LocalPosition;
        // The 10 units are measured inside the parent, whose scale of 2 makes them 20 on the
        // canvas: 1340 becomes 1320, while the anchored position reads -10.
        child.Transform.LocalPosition = p with { X = p.X - 10 };
        Assert.Equal(new Vector2(-10, 0), child.Rect().AnchoredPosition);
        AssertRect(new RectF(1320, 1360, 100, 100), child.Rect().GetCanvasRect());
    }

    [Fact]
    public void AnchoredElementsFollowTheWindowEdgeWhenItIsResized()
    {
        using var ui = new UiFixture();
        var corner = ui.World.CreateUiObject("Corner", ui.Canvas.Transform);
        corner.Rect().Place(new Vector2(1, 1), new Vector2(1, 1), new Vector2(-10, -10), new Vector2(100, 100));
        Assert.Equal(new Vector2(1070, 1910), corner.Transform.Position.AsVector2(), new Vector2Comparer());

        // The new window size reaches the layout with the next step. The canvas becomes 3413.333
        // wide, so the left edge moves to 3413.333 - 10 - 100 = 3303.333 while the anchored
        // position stays as it was set.
        ui.Host.Input.ScreenWidth = 1280;
        ui.Host.Input.ScreenHeight = 720;
        ui.Host.Step();
        ui.Draw();

        AssertRect(new RectF(3303.333f, 1810, 100, 100), corner.Rect().GetCanvasRect());
        Assert.Equal(new Vector2(-10, -10), corner.Rect().AnchoredPosition);
    }

    [Fact]
    public void ATurnedElementIsDrawnUprightInsideAPainterRotationAboutItsPivot()
    {
        using var ui = new UiFixture();
        var wheel = ui.Panel("Wheel", Vector2.Zero, new Vector2(600, 600));
        wheel.Transform.LocalEulerAngles = new Vector3(0, 0, -60);

        var painter = ui.Draw();

        var push = Assert.Single(painter.OfKind("PushRotation"));
        // The sign turns round because the painter's y axis points down: -60 degrees on the canvas
        // is 60 for the painter. The fill itself keeps its unturned rectangle.
        Assert.Equal(60f, push.Size, 3);
        Assert.Equal(new Vector2(270, 480), push.Point, new Vector2Comparer());
        AssertRect(new RectF(120, 330, 300, 300), Assert.Single(painter.OfKind("FillRect")).Rect);
        // A depth of zero after drawing shows that the pushed rotation was popped again.
        Assert.Equal(0, painter.RotationDepth);

        // A point that only the turned square covers hits it; a corner of the upright square does not.
        var corner = new Vector2(270 + 145, 480 + 145);
        // The square reaches 150 pixels from its centre. Turned back by 60 degrees, the offset
        // (145, 145) becomes about (-53, 198) and falls outside, while (183.5, -49.2) becomes
        // about (134, 134) and falls inside.
        Assert.Null(ui.Ui.Raycast(corner));
        Assert.NotNull(ui.Ui.Raycast(new Vector2(270 + 183.5f, 480 - 49.2f)));
    }

    private static void AssertRect(RectF expected, RectF actual)
    {
        Assert.True(
            Math.Abs(expected.X - actual.X) < 0.01f && Math.Abs(expected.Y - actual.Y) < 0.01f
            && Math.Abs(expected.Width - actual.Width) < 0.01f && Math.Abs(expected.Height - actual.Height) < 0.01f,
            $"expected {expected}, got {actual}");
    }

    private sealed class Vector2Comparer : IEqualityComparer<Vector2>
    {
        public bool Equals(Vector2 a, Vector2 b) => Vector2.Distance(a, b) < 0.01f;

        /// <summary>
        /// Vectors that differ slightly can still count as equal, and equal values must share a
        /// hash code, so one constant serves for them all.
        /// </summary>
        public int GetHashCode(Vector2 obj) => 0;
    }
}

internal static class VectorExtensions
{
    public static Vector2 AsVector2(this Vector3 v) => new(v.X, v.Y);
}
