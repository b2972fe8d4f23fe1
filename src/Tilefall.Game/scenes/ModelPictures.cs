/*
 * Draws the characters' portraits in software and returns them as PNG bytes. Png starts a list
 * with the halo and a ground shadow, Draw adds the shapes of one model from back to front, and
 * each pixel is then sampled against the whole list, the last shape hit giving the colour. Shapes
 * are a colour and a hit test, in coordinates from 0 to 1 with y downwards, so one drawing serves
 * any size. No state is kept between calls, as the list and the pixel buffer are made anew.
 */
using System.Numerics;
using Engine.Rendering;

namespace Tilefall.scenes;

/// <summary>
/// Front-view portraits of the nine characters, drawn flat from circles, boxes and triangles in the
/// default player colour on the shop card's colour: the pictures "UI/1" … "UI/9".
/// </summary>
public static class ModelPictures
{
    /// <summary>
    /// Samples along each side of a pixel, so 3 gives 9 per pixel to smooth the edges. The work
    /// grows with its square.
    /// </summary>
    private const int Samples = 3;

    /// <summary>
    /// The colour of a sample that no shape covers, which shows in the corners around the halo.
    /// </summary>
    private static readonly ColorF Card = new(0.2f, 0.19f, 0.3f);
    private static readonly ColorF Halo = new(0.28f, 0.27f, 0.42f);
    private static readonly ColorF Body = new(0.22f, 0.36f, 0.9f);
    /// <summary>
    /// Used for the penguin's wings and, mixed with the halo, for the shadow on the ground.
    /// </summary>
    private static readonly ColorF BodyDark = new(0.16f, 0.27f, 0.72f);
    private static readonly ColorF White = new(1f, 1f, 1f);
    private static readonly ColorF Cream = new(0.96f, 0.95f, 0.92f);
    private static readonly ColorF Ink = new(0.11f, 0.11f, 0.16f);
    private static readonly ColorF Pink = new(1f, 0.62f, 0.66f);
    private static readonly ColorF Leaf = new(0.36f, 0.76f, 0.42f);
    private static readonly ColorF Red = new(0.93f, 0.27f, 0.3f);
    private static readonly ColorF Orange = new(1f, 0.58f, 0.18f);
    private static readonly ColorF Metal = new(0.72f, 0.75f, 0.82f);
    private static readonly ColorF Glow = new(0.45f, 0.95f, 1f);
    private static readonly ColorF Brown = new(0.42f, 0.27f, 0.18f);

    /// <summary>The picture of model <paramref name="n"/> (1 … 9) as PNG bytes, <paramref name="size"/> pixels square.</summary>
    public static byte[] Png(int n, int size)
    {
        // A bad number or a size under 16 throws before anything is drawn. The upper limit comes
        // from PlayerModels, while Draw has its own list of cases: a model added there needs a
        // case here too, or it gets the bear of the default branch.
        ArgumentOutOfRangeException.ThrowIfLessThan(n, 1);
        ArgumentOutOfRangeException.ThrowIfGreaterThan(n, PlayerModels.Count);
        ArgumentOutOfRangeException.ThrowIfLessThan(size, 16);
        // These two come first so that the character covers them. The shadow's colour is 70 % of
        // the way from the dark body to the halo, about (0.24, 0.27, 0.51).
        var shapes = new List<Shape> { Circle(0.5f, 0.52f, 0.44f, Halo), Ellipse(0.5f, 0.9f, 0.3f, 0.05f, ColorF.Lerp(BodyDark, Halo, 0.7f)) };
        Draw(n, shapes);
        var rgb = new byte[size * size * 3];
        for (var y = 0; y < size; y++)
        {
            for (var x = 0; x < size; x++)
            {
                float r = 0f, g = 0f, b = 0f;
                for (var sy = 0; sy < Samples; sy++)
                {
                    for (var sx = 0; sx < Samples; sx++)
                    {
                        // Takes the middle of each ninth of the pixel and scales it to 0 … 1. For
                        // the first sample of pixel 0 at size 64 that is (0.5 / 3) / 64 ≈ 0.0026.
                        var p = new Vector2((x + (sx + 0.5f) / Samples) / size, (y + (sy + 0.5f) / Samples) / size);
                        var c = Card;
                        // Runs through to the end without stopping at a hit, because a later shape
                        // lies on top of an earlier one.
                        foreach (var shape in shapes)
                        {
                            if (shape.Hit(p))
                            {
                                c = shape.Color;
                            }
                        }

                        r += c.R;
                        g += c.G;
                        b += c.B;
                    }
                }

                // Three bytes per pixel, row after row from the top. There is no alpha, so the
                // picture is opaque up to its corners.
                var i = (y * size + x) * 3;
                const float all = Samples * Samples;
                // The mean of the nine samples makes the soft edge: five white and four ink ones
                // give (5 + 4 × 0.11) / 9 ≈ 0.604 in red, stored as 154.
                rgb[i] = Byte(r / all);
                rgb[i + 1] = Byte(g / all);
                rgb[i + 2] = Byte(b / all);
            }
        }

        return PngEncoder.Encode(size, size, rgb);
    }

    /// <summary>
    /// Rounds to the nearest step and clamps before the cast, which would otherwise wrap: 1.01
    /// gives 258, and as a bare byte that would be 2.
    /// </summary>
    private static byte Byte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);

    /// <summary>
    /// Adds the shapes of one model. The order of the lines is the order of painting, so moving one
    /// can hide it or uncover another.
    /// </summary>
    private static void Draw(int n, List<Shape> s)
    {
        switch (n)
        {
            case 1: // the round sprout
                s.Add(Box(0.485f, 0.16f, 0.515f, 0.3f, 0f, Leaf));
                s.Add(Ellipse(0.42f, 0.17f, 0.08f, 0.03f, Leaf));
                s.Add(Ellipse(0.58f, 0.17f, 0.08f, 0.03f, Leaf));
                s.Add(Ellipse(0.5f, 0.58f, 0.31f, 0.29f, Body));
                Face(s, 0.5f, 0.52f, 0.11f, 1f, 0.2f, 0.64f);
                break;
            case 2: // the cube hero
                s.Add(Box(0.2f, 0.28f, 0.8f, 0.88f, 0.05f, Body));
                // The band is 0.02 wider than the cube on either side, so it reads as tied around
                // it.
                s.Add(Box(0.18f, 0.34f, 0.82f, 0.42f, 0.01f, Red));
                s.Add(Tri(0.8f, 0.36f, 0.93f, 0.3f, 0.9f, 0.44f, Red));
                Face(s, 0.5f, 0.56f, 0.12f, 1f, 0.21f, 0.7f);
                break;
            case 3: // the robot
                s.Add(Box(0.495f, 0.1f, 0.505f, 0.24f, 0f, Metal));
                s.Add(Circle(0.5f, 0.1f, 0.04f, Red));
                s.Add(Box(0.22f, 0.22f, 0.78f, 0.54f, 0.04f, Body));
                s.Add(Box(0.16f, 0.33f, 0.22f, 0.43f, 0.02f, Metal));
                s.Add(Box(0.78f, 0.33f, 0.84f, 0.43f, 0.02f, Metal));
                s.Add(Box(0.29f, 0.32f, 0.71f, 0.45f, 0.03f, Ink));
                s.Add(Box(0.34f, 0.35f, 0.44f, 0.42f, 0.01f, Glow));
                s.Add(Box(0.56f, 0.35f, 0.66f, 0.42f, 0.01f, Glow));
                s.Add(Box(0.42f, 0.54f, 0.58f, 0.58f, 0f, Metal));
                s.Add(Box(0.27f, 0.58f, 0.73f, 0.88f, 0.04f, Body));
                s.Add(Box(0.4f, 0.66f, 0.6f, 0.76f, 0.02f, Metal));
                break;
            case 4: // the cat
                // The ears, with their pink insides, come before the head, which covers their
                // lower parts.
                s.Add(Tri(0.22f, 0.42f, 0.3f, 0.14f, 0.46f, 0.34f, Body));
                s.Add(Tri(0.78f, 0.42f, 0.7f, 0.14f, 0.54f, 0.34f, Body));
                s.Add(Tri(0.28f, 0.36f, 0.31f, 0.22f, 0.4f, 0.32f, Pink));
                s.Add(Tri(0.72f, 0.36f, 0.69f, 0.22f, 0.6f, 0.32f, Pink));
                s.Add(Ellipse(0.5f, 0.58f, 0.31f, 0.29f, Body));
                Face(s, 0.5f, 0.52f, 0.12f, 1f, 0.22f, 0.64f);
                s.Add(Ellipse(0.5f, 0.62f, 0.03f, 0.02f, Pink));
                s.Add(Box(0.08f, 0.63f, 0.26f, 0.64f, 0f, Ink));
                s.Add(Box(0.74f, 0.63f, 0.92f, 0.64f, 0f, Ink));
                s.Add(Box(0.09f, 0.68f, 0.27f, 0.69f, 0f, Ink));
                s.Add(Box(0.73f, 0.68f, 0.91f, 0.69f, 0f, Ink));
                break;
            case 5: // the frog
                s.Add(Circle(0.34f, 0.4f, 0.11f, Body));
                s.Add(Circle(0.66f, 0.4f, 0.11f, Body));
                s.Add(Ellipse(0.5f, 0.64f, 0.38f, 0.24f, Body));
                s.Add(Ellipse(0.5f, 0.72f, 0.24f, 0.14f, Cream));
                // The eyes are set one by one on the two bumps at the same centres, not through
                // Face, whose cheeks would be tied to the eyes' middle.
                Eye(s, 0.34f, 0.4f, 0.85f);
                Eye(s, 0.66f, 0.4f, 0.85f);
                s.Add(Box(0.36f, 0.58f, 0.64f, 0.6f, 0.01f, Ink));
                s.Add(Ellipse(0.24f, 0.58f, 0.04f, 0.025f, Pink));
                s.Add(Ellipse(0.76f, 0.58f, 0.04f, 0.025f, Pink));
                break;
            case 6: // the penguin
                s.Add(Ellipse(0.4f, 0.88f, 0.07f, 0.03f, Orange));
                s.Add(Ellipse(0.6f, 0.88f, 0.07f, 0.03f, Orange));
                s.Add(Ellipse(0.22f, 0.6f, 0.05f, 0.16f, BodyDark));
                s.Add(Ellipse(0.78f, 0.6f, 0.05f, 0.16f, BodyDark));
                s.Add(Ellipse(0.5f, 0.54f, 0.26f, 0.34f, Body));
                s.Add(Ellipse(0.5f, 0.6f, 0.19f, 0.26f, Cream));
                Face(s, 0.5f, 0.38f, 0.09f, 0.85f, 0.17f, 0.47f);
                // Added after the face so that the beak lies over the belly and between the eyes.
                s.Add(Tri(0.45f, 0.45f, 0.55f, 0.45f, 0.5f, 0.52f, Orange));
                break;
            case 7: // the ghost
                s.Add(Circle(0.5f, 0.42f, 0.26f, Body));
                s.Add(Box(0.24f, 0.42f, 0.76f, 0.78f, 0f, Body));
                // Four circles of radius 0.065 at steps of 0.13 cover exactly the body's width,
                // 0.24 to 0.76; their alternating heights make the wavy hem.
                s.Add(Circle(0.305f, 0.78f, 0.065f, Body));
                s.Add(Circle(0.435f, 0.8f, 0.065f, Body));
                s.Add(Circle(0.565f, 0.78f, 0.065f, Body));
                s.Add(Circle(0.695f, 0.8f, 0.065f, Body));
                s.Add(Ellipse(0.41f, 0.44f, 0.045f, 0.065f, Ink));
                s.Add(Ellipse(0.59f, 0.44f, 0.045f, 0.065f, Ink));
                s.Add(Circle(0.4f, 0.42f, 0.015f, White));
                s.Add(Circle(0.58f, 0.42f, 0.015f, White));
                s.Add(Circle(0.5f, 0.58f, 0.035f, Ink));
                s.Add(Ellipse(0.33f, 0.54f, 0.04f, 0.025f, Pink));
                s.Add(Ellipse(0.67f, 0.54f, 0.04f, 0.025f, Pink));
                break;
            case 8: // the rocket
                // The flame goes first, so the hull and the nozzle cover its upper end.
                s.Add(Tri(0.42f, 0.78f, 0.58f, 0.78f, 0.5f, 0.94f, Orange));
                s.Add(Tri(0.34f, 0.56f, 0.34f, 0.8f, 0.2f, 0.84f, Red));
                s.Add(Tri(0.66f, 0.56f, 0.66f, 0.8f, 0.8f, 0.84f, Red));
                s.Add(Box(0.34f, 0.34f, 0.66f, 0.8f, 0.03f, Body));
                s.Add(Tri(0.34f, 0.36f, 0.66f, 0.36f, 0.5f, 0.1f, Red));
                s.Add(Box(0.38f, 0.76f, 0.62f, 0.82f, 0.01f, Metal));
                s.Add(Circle(0.5f, 0.5f, 0.09f, Metal));
                s.Add(Circle(0.5f, 0.5f, 0.065f, Glow));
                s.Add(Box(0.485f, 0.6f, 0.515f, 0.76f, 0f, Red));
                break;
            default: // the bear cub
                s.Add(Circle(0.28f, 0.3f, 0.1f, Body));
                s.Add(Circle(0.72f, 0.3f, 0.1f, Body));
                s.Add(Circle(0.28f, 0.3f, 0.055f, Cream));
                s.Add(Circle(0.72f, 0.3f, 0.055f, Cream));
                s.Add(Ellipse(0.5f, 0.58f, 0.31f, 0.29f, Body));
                s.Add(Ellipse(0.5f, 0.78f, 0.16f, 0.09f, Cream));
                Face(s, 0.5f, 0.5f, 0.11f, 0.9f, 0.21f, 0.62f);
                // The muzzle follows the face and the nose follows the muzzle, as each is painted
                // over the one before.
                s.Add(Ellipse(0.5f, 0.62f, 0.09f, 0.065f, Cream));
                s.Add(Ellipse(0.5f, 0.6f, 0.04f, 0.028f, Brown));
                break;
        }
    }

    /// <summary>
    /// Places a pair of eyes and a pair of cheeks evenly about cx: with 0.5 and 0.11 the eyes are
    /// at 0.39 and 0.61. The size scales just the eyes; the cheeks keep theirs.
    /// </summary>
    private static void Face(List<Shape> s, float cx, float eyeY, float apart, float size, float cheekApart, float cheekY)
    {
        Eye(s, cx - apart, eyeY, size);
        Eye(s, cx + apart, eyeY, size);
        s.Add(Ellipse(cx - cheekApart, cheekY, 0.045f, 0.025f, Pink));
        s.Add(Ellipse(cx + cheekApart, cheekY, 0.045f, 0.025f, Pink));
    }

    /// <summary>
    /// White, pupil and glint, in that order. The pupil sits slightly low and the glint up to the
    /// left, in both eyes alike, so the light seems to come from one side.
    /// </summary>
    private static void Eye(List<Shape> s, float x, float y, float size)
    {
        s.Add(Ellipse(x, y, 0.07f * size, 0.08f * size, White));
        s.Add(Ellipse(x, y + 0.01f * size, 0.042f * size, 0.05f * size, Ink));
        s.Add(Circle(x - 0.015f * size, y - 0.015f * size, 0.016f * size, White));
    }

    private static Shape Circle(float x, float y, float r, ColorF c) => Ellipse(x, y, r, r, c);

    /// <summary>
    /// A point is inside when its squared distances, each in units of its radius, add up to no more
    /// than 1; the rim counts. Both radii must be above zero, as they are divisors.
    /// </summary>
    private static Shape Ellipse(float x, float y, float rx, float ry, ColorF c) =>
        new(c, p => Square((p.X - x) / rx) + Square((p.Y - y) / ry) <= 1f);

    private static Shape Box(float x0, float y0, float x1, float y1, float radius, ColorF c) =>
        new(c, p =>
        {
            // How far the point lies outside the inner box left after taking the radius off each
            // side, or 0 within it. At the corner (0.2, 0.28) of the cube with radius 0.05, both
            // are 0.05, and 0.005 is more than 0.0025, so the corner is cut off. A radius of 0
            // leaves square corners.
            var dx = MathF.Max(MathF.Max(x0 + radius - p.X, p.X - (x1 - radius)), 0f);
            var dy = MathF.Max(MathF.Max(y0 + radius - p.Y, p.Y - (y1 - radius)), 0f);
            return p.X >= x0 && p.X <= x1 && p.Y >= y0 && p.Y <= y1 && dx * dx + dy * dy <= radius * radius;
        });

    private static Shape Tri(float ax, float ay, float bx, float by, float cx, float cy, ColorF c) =>
        new(c, p =>
        {
            var d1 = Side(p, ax, ay, bx, by);
            var d2 = Side(p, bx, by, cx, cy);
            var d3 = Side(p, cx, cy, ax, ay);
            // Inside means that no two sides disagree in sign. The corners may thus be given in
            // either direction, which lets mirrored ears share this test, and a point on an edge,
            // with a zero, counts as inside.
            return !((d1 < 0f || d2 < 0f || d3 < 0f) && (d1 > 0f || d2 > 0f || d3 > 0f));
        });

    /// <summary>
    /// A cross product whose sign tells on which side of the line from a to b the point lies: for a
    /// line from (0, 0) to (1, 0), the point (0, 1) gives 1 and (0, -1) gives -1.
    /// </summary>
    private static float Side(Vector2 p, float ax, float ay, float bx, float by) => (p.X - bx) * (ay - by) - (ax - bx) * (p.Y - by);

    private static float Square(float v) => v * v;

    /// <summary>
    /// The hit test carries its geometry in the closure. A shape has no bounds to skip it by, so it
    /// is asked for every sample of the picture.
    /// </summary>
    private sealed record Shape(ColorF Color, Func<Vector2, bool> Hit);
}
