/*
 * Builds eight shop characters out of primitive meshes and registers a builder for each under its
 * template name. A builder receives an empty root, creates the child "Body" under it, hangs the
 * meshes and jointed parts on that child, and finishes by adding to the root an Animator with a
 * single state, "TakeMove". The clips find their targets by object name, "Body" or "Body/Flame",
 * so those names must stay in step with the tracks. Because the clips move the body and not the
 * root, a hop plays on top of wherever the root stands. The materials are static and shared by all
 * instances, so recolouring one changes every model that uses it.
 */
using System.Numerics;
using Engine.Animation;
using Engine.Core;
using Engine.Rendering;
using Engine.Scenes;

namespace Tilefall.scenes;

/// <summary>
/// The characters the shop sells, "Model/2" … "Model/9" (the first, the round sprout, lives with the game
/// scene). Each is built round a child "Body" in the player's material, so every theme recolours it, faces
/// +z like the first, and hops with its own "TakeMove".
/// </summary>
public static class PlayerModels
{
    /// <summary>How many models there are, the first included.</summary>
    public const int Count = Tilefall.economy.ShopScreen.CharacterCount;

    /// <summary>The parts that are not the player's colour; shared, like the game's own materials.</summary>
    private static readonly Material Belly = new("Model Belly", new ColorF(0.96f, 0.95f, 0.92f));

    /// <summary>
    /// Shared by the penguin's feet and beak and the rocket's flame, so a change of shade shows on
    /// both characters.
    /// </summary>
    private static readonly Material Orange = new("Model Orange", new ColorF(1f, 0.58f, 0.18f));

    private static readonly Material Metal = new("Model Metal", new ColorF(0.72f, 0.75f, 0.82f));

    private static readonly Material Glow = new("Model Glow", new ColorF(0.45f, 0.95f, 1f));

    private static readonly Material Red = new("Model Red", new ColorF(0.93f, 0.27f, 0.3f));

    /// <summary>
    /// Used for the bear's nose alone.
    /// </summary>
    private static readonly Material Brown = new("Model Brown", new ColorF(0.42f, 0.27f, 0.18f));

    /// <summary>Registers the templates "Model/2" … "Model/9".</summary>
    public static void Register(World world)
    {
        // Checked before the first registration, so a null world leaves nothing half registered.
        ArgumentNullException.ThrowIfNull(world);
        // The number in the name is the character's number, running from 2 to 9. A further
        // character needs a line here and a matching CharacterCount in the shop, which Count is
        // taken from.
        world.Templates.Register("Model/2", BuildCubeHero);
        world.Templates.Register("Model/3", BuildRobot);
        world.Templates.Register("Model/4", BuildCat);
        world.Templates.Register("Model/5", BuildFrog);
        world.Templates.Register("Model/6", BuildPenguin);
        world.Templates.Register("Model/7", BuildGhost);
        world.Templates.Register("Model/8", BuildRocket);
        world.Templates.Register("Model/9", BuildBear);
    }

    // A rounded-off cube with a red headband whose tails flutter behind it.
    private static void BuildCubeHero(SceneObject root)
    {
        var body = Body(root);
        // Centred at 0.29 and 0.54 tall, the cube spans 0.02 to 0.56, with its front face at z =
        // 0.27. The face parts below are placed against those numbers.
        Mesh(body, PrimitiveMesh.Cube, GameMaterials.Player, new Vector3(0f, 0.29f, 0f), new Vector3(0.54f, 0.54f, 0.54f));
        // At 0.57 against the cube's 0.54, the band stands out 0.015 on each side. At equal widths
        // the two surfaces would coincide and flicker.
        Mesh(body, PrimitiveMesh.Cube, Red, new Vector3(0f, 0.47f, 0f), new Vector3(0.57f, 0.08f, 0.57f));
        // The two tails differ in height, depth and length, so that they read as loose cloth and
        // not as a mirrored pair.
        Mesh(body, PrimitiveMesh.Cube, Red, new Vector3(0.08f, 0.45f, -0.33f), new Vector3(0.06f, 0.05f, 0.14f));
        Mesh(body, PrimitiveMesh.Cube, Red, new Vector3(-0.06f, 0.42f, -0.36f), new Vector3(0.06f, 0.05f, 0.16f));
        Eyes(body, 0.36f, 0.275f, 0.11f, 0.9f);
        Cheeks(body, 0.27f, 0.275f, 0.17f);
        Hop(root, 0.3f, 0.88f);
    }

    // A boxy robot: body and head, a glowing visor and an antenna with a light on top.
    private static void BuildRobot(SceneObject root)
    {
        var body = Body(root);
        Mesh(body, PrimitiveMesh.Cube, GameMaterials.Player, new Vector3(0f, 0.17f, 0f), new Vector3(0.46f, 0.3f, 0.4f));
        // The neck closes the gap between the trunk, which ends at 0.32, and the head, which
        // starts at 0.36. It spans 0.315 to 0.365 and so sinks slightly into both.
        Mesh(body, PrimitiveMesh.Cube, Metal, new Vector3(0f, 0.34f, 0f), new Vector3(0.18f, 0.05f, 0.18f));
        Mesh(body, PrimitiveMesh.Cube, GameMaterials.Player, new Vector3(0f, 0.5f, 0f), new Vector3(0.5f, 0.28f, 0.42f));
        // The face is layered by depth: the head's front is at z = 0.21, the visor reaches 0.215
        // and the lights 0.223. Move the head and these must move with it, or they vanish inside
        // it.
        Mesh(body, PrimitiveMesh.Cube, GameMaterials.Pupil, new Vector3(0f, 0.51f, 0.205f), new Vector3(0.38f, 0.13f, 0.02f));
        Mesh(body, PrimitiveMesh.Cube, Glow, new Vector3(-0.09f, 0.51f, 0.218f), new Vector3(0.08f, 0.06f, 0.01f));
        Mesh(body, PrimitiveMesh.Cube, Glow, new Vector3(0.09f, 0.51f, 0.218f), new Vector3(0.08f, 0.06f, 0.01f));
        Mesh(body, PrimitiveMesh.Cube, Metal, new Vector3(0f, 0.17f, 0.205f), new Vector3(0.2f, 0.1f, 0.02f));
        Mesh(body, PrimitiveMesh.Cylinder, Metal, new Vector3(0f, 0.7f, 0f), new Vector3(0.025f, 0.14f, 0.025f));
        Mesh(body, PrimitiveMesh.Sphere, Red, new Vector3(0f, 0.79f, 0f), new Vector3(0.08f, 0.08f, 0.08f));
        Mesh(body, PrimitiveMesh.Cylinder, Metal, new Vector3(-0.27f, 0.5f, 0f), new Vector3(0.08f, 0.04f, 0.08f));
        Mesh(body, PrimitiveMesh.Cylinder, Metal, new Vector3(0.27f, 0.5f, 0f), new Vector3(0.08f, 0.04f, 0.08f));

        // A stiff little jump with a clank on landing, no squash: robots are not soft.
        var hop = new AnimationClip(
            "TakeMove",
            false,
            new AnimationTrack("Body", TrackProperty.Position,
                new Keyframe(0f, Vector3.Zero),
                new Keyframe(0.1f, new Vector3(0f, 0.26f, 0f)),
                new Keyframe(0.22f, Vector3.Zero),
                new Keyframe(0.27f, new Vector3(0f, 0.03f, 0f)),
                new Keyframe(0.32f, Vector3.Zero)),
            new AnimationTrack("Body", TrackProperty.Rotation,
                new Keyframe(0f, Vector3.Zero),
                new Keyframe(0.1f, new Vector3(0f, 0f, 6f)),
                new Keyframe(0.22f, new Vector3(0f, 0f, -4f)),
                new Keyframe(0.32f, Vector3.Zero)));
        // Both tracks end on zero at 0.32, so the small rebound at 0.27 settles and the body is
        // left exactly where it started.
        root.AddComponent<Animator>().AddState(hop);
    }

    // A round cat: pointed ears with pink insides, a pink nose, whiskers and a curled-up tail.
    private static void BuildCat(SceneObject root)
    {
        var body = Body(root);
        Mesh(body, PrimitiveMesh.Sphere, GameMaterials.Player, new Vector3(0f, 0.3f, 0f), new Vector3(0.6f, 0.56f, 0.58f));
        // Side is -1 and then 1, and multiplying x and the tilt by it mirrors one description to
        // both halves. The later builders use the same pattern.
        foreach (var side in (ReadOnlySpan<float>)[-1f, 1f])
        {
            // The ear is an object of its own because Mesh can offset and scale but not rotate.
            // The tilt of side * -20 leans both tips outwards, and both cones follow it.
            var ear = Part(body, "Ear", new Vector3(side * 0.17f, 0.6f, 0f), new Vector3(0f, 0f, side * -20f));
            Mesh(ear, PrimitiveMesh.Cone, GameMaterials.Player, Vector3.Zero, new Vector3(0.17f, 0.2f, 0.12f));
            Mesh(ear, PrimitiveMesh.Cone, GameMaterials.Cheek, new Vector3(0f, -0.02f, 0.03f), new Vector3(0.09f, 0.12f, 0.06f));
            Mesh(body, PrimitiveMesh.Cube, GameMaterials.Pupil, new Vector3(side * 0.23f, 0.31f, 0.25f), new Vector3(0.16f, 0.012f, 0.012f));
            Mesh(body, PrimitiveMesh.Cube, GameMaterials.Pupil, new Vector3(side * 0.23f, 0.35f, 0.24f), new Vector3(0.16f, 0.012f, 0.012f));
        }

        Eyes(body, 0.4f, 0.24f, 0.115f, 0.85f);
        Mesh(body, PrimitiveMesh.Sphere, GameMaterials.Cheek, new Vector3(0f, 0.33f, 0.29f), new Vector3(0.06f, 0.04f, 0.04f));
        // The part's origin is the root of the tail, so the rotation swings the whole tail from
        // where it joins the body.
        var tail = Part(body, "Tail", new Vector3(0.12f, 0.22f, -0.3f), new Vector3(-35f, 0f, -30f));
        Mesh(tail, PrimitiveMesh.Cylinder, GameMaterials.Player, new Vector3(0f, 0.1f, 0f), new Vector3(0.07f, 0.26f, 0.07f));
        // Rounds off the tail: the cylinder is centred at 0.1 and 0.26 long, so its far end is at
        // 0.23, where this ball sits.
        Mesh(tail, PrimitiveMesh.Sphere, GameMaterials.Player, new Vector3(0f, 0.23f, 0f), new Vector3(0.08f, 0.08f, 0.08f));
        Hop(root, 0.34f, 1f);
    }

    // A wide, flat frog with its eyes on top and a big smile.
    private static void BuildFrog(SceneObject root)
    {
        var body = Body(root);
        Mesh(body, PrimitiveMesh.Sphere, GameMaterials.Player, new Vector3(0f, 0.2f, 0f), new Vector3(0.68f, 0.4f, 0.6f));
        // Smaller than the body but pushed forward to z = 0.32, just past the body's 0.3, so only
        // the front shows pale.
        Mesh(body, PrimitiveMesh.Sphere, Belly, new Vector3(0f, 0.16f, 0.12f), new Vector3(0.46f, 0.26f, 0.4f));
        foreach (var side in (ReadOnlySpan<float>)[-1f, 1f])
        {
            Mesh(body, PrimitiveMesh.Sphere, GameMaterials.Player, new Vector3(side * 0.16f, 0.4f, 0.1f), new Vector3(0.2f, 0.2f, 0.2f));
            // Feet 0.08 tall centred at 0.04 rest exactly on the ground plane.
            Mesh(body, PrimitiveMesh.Sphere, GameMaterials.Player, new Vector3(side * 0.25f, 0.04f, 0.2f), new Vector3(0.18f, 0.08f, 0.16f));
        }

        Eyes(body, 0.43f, 0.32f, 0.16f, 0.8f);
        Mesh(body, PrimitiveMesh.Cube, GameMaterials.Pupil, new Vector3(0f, 0.24f, 0.3f), new Vector3(0.26f, 0.02f, 0.02f));
        Cheeks(body, 0.25f, 0.27f, 0.22f);

        // Frogs leap: a long, high hop with a big stretch.
        var hop = new AnimationClip(
            "TakeMove",
            false,
            new AnimationTrack("Body", TrackProperty.Position,
                new Keyframe(0f, Vector3.Zero),
                new Keyframe(0.12f, new Vector3(0f, 0.42f, 0f)),
                new Keyframe(0.24f, Vector3.Zero)),
            new AnimationTrack("Body", TrackProperty.Scale,
                new Keyframe(0f, new Vector3(1.1f, 0.85f, 1.1f)),
                new Keyframe(0.06f, new Vector3(0.85f, 1.25f, 0.85f)),
                new Keyframe(0.2f, Vector3.One),
                new Keyframe(0.26f, new Vector3(1.2f, 0.8f, 1.2f)),
                new Keyframe(0.36f, Vector3.One)));
        // The scale track starts crouched at (1.1, 0.85, 1.1) and not at one, so the body drops
        // into the crouch at once. The squash at 0.26 follows the touch-down at 0.24, and the clip
        // runs on to 0.36 to recover.
        root.AddComponent<Animator>().AddState(hop);
    }

    // A penguin: a tall body, a white front, an orange beak and feet, little flippers.
    private static void BuildPenguin(SceneObject root)
    {
        var body = Body(root);
        Mesh(body, PrimitiveMesh.Sphere, GameMaterials.Player, new Vector3(0f, 0.34f, 0f), new Vector3(0.5f, 0.66f, 0.46f));
        // The front reaches z = 0.25 against the body's 0.23, while the back stays buried, so the
        // white shows from the front only.
        Mesh(body, PrimitiveMesh.Sphere, Belly, new Vector3(0f, 0.3f, 0.08f), new Vector3(0.38f, 0.5f, 0.34f));
        foreach (var side in (ReadOnlySpan<float>)[-1f, 1f])
        {
            Mesh(body, PrimitiveMesh.Sphere, Orange, new Vector3(side * 0.1f, 0.02f, 0.12f), new Vector3(0.14f, 0.04f, 0.2f));
            // The tilt has the sign of the side, so the tops of the flippers lean in and their
            // lower ends stand away from the body.
            var wing = Part(body, side < 0f ? "WingLeft" : "WingRight", new Vector3(side * 0.25f, 0.3f, 0f), new Vector3(0f, 0f, side * 18f));
            Mesh(wing, PrimitiveMesh.Sphere, GameMaterials.Player, Vector3.Zero, new Vector3(0.07f, 0.32f, 0.16f));
        }

        Eyes(body, 0.5f, 0.19f, 0.1f, 0.75f);
        // The quarter turn about x points the cone's tip along +z. The scale below is in the
        // turned axes: 0.12 is the beak's length forwards and 0.06 its thickness up and down.
        var beak = Part(body, "Beak", new Vector3(0f, 0.43f, 0.25f), new Vector3(90f, 0f, 0f));
        Mesh(beak, PrimitiveMesh.Cone, Orange, Vector3.Zero, new Vector3(0.1f, 0.12f, 0.06f));
        Cheeks(body, 0.21f, 0.4f, 0.2f);

        // A waddling hop: a rock from side to side on the way up and down.
        var hop = new AnimationClip(
            "TakeMove",
            false,
            new AnimationTrack("Body", TrackProperty.Position,
                new Keyframe(0f, Vector3.Zero),
                new Keyframe(0.12f, new Vector3(0f, 0.24f, 0f)),
                new Keyframe(0.24f, Vector3.Zero)),
            new AnimationTrack("Body", TrackProperty.Rotation,
                new Keyframe(0f, Vector3.Zero),
                new Keyframe(0.08f, new Vector3(0f, 0f, 10f)),
                new Keyframe(0.2f, new Vector3(0f, 0f, -10f)),
                new Keyframe(0.32f, Vector3.Zero)));
        // The rock swings from 10 to -10 between 0.08 and 0.2, so the body passes near upright
        // around the top of the hop. It straightens at 0.32, a little after landing at 0.24.
        root.AddComponent<Animator>().AddState(hop);
    }

    // A friendly ghost, floating clear of the tile on its wavy hem.
    private static void BuildGhost(SceneObject root)
    {
        var body = Body(root);
        Mesh(body, PrimitiveMesh.Sphere, GameMaterials.Player, new Vector3(0f, 0.42f, 0f), new Vector3(0.52f, 0.52f, 0.5f));
        // The cylinder's top is at 0.42, the sphere's centre, so the two join at the widest point
        // and the upper half of the sphere forms a dome.
        Mesh(body, PrimitiveMesh.Cylinder, GameMaterials.Player, new Vector3(0f, 0.26f, 0f), new Vector3(0.52f, 0.32f, 0.5f));
        for (var i = 0; i < 6; i++)
        {
            // Six balls at steps of 60 degrees round a circle of radius 0.2 make the hem: i = 1
            // gives x = 0.173 and z = 0.1. With a radius of 0.075 at height 0.11 their lowest
            // point is 0.035, which keeps the ghost off the tile.
            var a = i * MathF.PI / 3f;
            Mesh(body, PrimitiveMesh.Sphere, GameMaterials.Player, new Vector3(MathF.Sin(a) * 0.2f, 0.11f, MathF.Cos(a) * 0.2f), new Vector3(0.15f, 0.15f, 0.15f));
        }

        foreach (var side in (ReadOnlySpan<float>)[-1f, 1f])
        {
            // Plain dark ovals instead of the shared Eyes, which would add whites and an upward
            // tilt.
            Mesh(body, PrimitiveMesh.Sphere, GameMaterials.Pupil, new Vector3(side * 0.1f, 0.46f, 0.23f), new Vector3(0.09f, 0.13f, 0.05f));
            // The 0.02 is not multiplied by side, so both glints shift the same way, as if lit by
            // one lamp.
            Mesh(body, PrimitiveMesh.Sphere, GameMaterials.EyeWhite, new Vector3(side * 0.1f - 0.02f, 0.49f, 0.255f), new Vector3(0.03f, 0.03f, 0.01f));
        }

        Mesh(body, PrimitiveMesh.Sphere, GameMaterials.Pupil, new Vector3(0f, 0.34f, 0.245f), new Vector3(0.07f, 0.07f, 0.03f));
        Cheeks(body, 0.2f, 0.38f, 0.22f);

        // No feet, so no squash: it glides up and over with a little sway.
        var hop = new AnimationClip(
            "TakeMove",
            false,
            new AnimationTrack("Body", TrackProperty.Position,
                new Keyframe(0f, Vector3.Zero),
                new Keyframe(0.14f, new Vector3(0f, 0.22f, 0f)),
                new Keyframe(0.34f, Vector3.Zero)),
            new AnimationTrack("Body", TrackProperty.Rotation,
                new Keyframe(0f, Vector3.Zero),
                new Keyframe(0.14f, new Vector3(-12f, 0f, 0f)),
                new Keyframe(0.34f, Vector3.Zero)));
        // Rising takes 0.14 and sinking 0.2, which gives the glide. The backward lean peaks with
        // the height and ends with it.
        root.AddComponent<Animator>().AddState(hop);
    }

    // A little rocket with a round window, a red nose and fins, and a flame that flares as it hops.
    private static void BuildRocket(SceneObject root)
    {
        var body = Body(root);
        Mesh(body, PrimitiveMesh.Cylinder, GameMaterials.Player, new Vector3(0f, 0.32f, 0f), new Vector3(0.34f, 0.42f, 0.34f));
        // The nose spans 0.53 to 0.77 and the hull ends at 0.53, so changing either height means
        // moving the cone as well.
        Mesh(body, PrimitiveMesh.Cone, Red, new Vector3(0f, 0.65f, 0f), new Vector3(0.34f, 0.24f, 0.34f));
        Mesh(body, PrimitiveMesh.Cylinder, Metal, new Vector3(0f, 0.09f, 0f), new Vector3(0.24f, 0.06f, 0.24f));
        // Turned a quarter about x so that the flat discs face forwards. Local y now points along
        // +z, which is why the glass below is offset in y to stand 0.008 proud of its metal rim.
        var window = Part(body, "Window", new Vector3(0f, 0.4f, 0.16f), new Vector3(90f, 0f, 0f));
        Mesh(window, PrimitiveMesh.Cylinder, Metal, Vector3.Zero, new Vector3(0.17f, 0.03f, 0.17f));
        Mesh(window, PrimitiveMesh.Cylinder, Glow, new Vector3(0f, 0.008f, 0f), new Vector3(0.12f, 0.03f, 0.12f));
        for (var i = 0; i < 3; i++)
        {
            // The pivot is on the rocket's axis and the mesh sits 0.2 away from it, so turning the
            // pivot carries the fin round the hull. The turns are 60, 180 and 300 degrees, and the
            // one at 180 ends up in front, under the window.
            var fin = Part(body, "Fin", Vector3.Zero, new Vector3(0f, 60f + i * 120f, 0f));
            Mesh(fin, PrimitiveMesh.Cube, Red, new Vector3(0f, 0.17f, -0.2f), new Vector3(0.03f, 0.2f, 0.14f));
        }

        // Turned upside down so the cone points at the ground. It needs its own object, named
        // "Flame", because the clip scales it apart from the body.
        var flame = Part(body, "Flame", new Vector3(0f, 0.04f, 0f), new Vector3(180f, 0f, 0f));
        Mesh(flame, PrimitiveMesh.Cone, Orange, Vector3.Zero, new Vector3(0.14f, 0.1f, 0.14f));

        // A short burn: up fast, the flame long, then a soft touch-down.
        var hop = new AnimationClip(
            "TakeMove",
            false,
            new AnimationTrack("Body", TrackProperty.Position,
                new Keyframe(0f, Vector3.Zero),
                new Keyframe(0.1f, new Vector3(0f, 0.36f, 0f)),
                new Keyframe(0.26f, Vector3.Zero)),
            new AnimationTrack("Body/Flame", TrackProperty.Scale,
                new Keyframe(0f, Vector3.One),
                new Keyframe(0.06f, new Vector3(1.3f, 2.6f, 1.3f)),
                new Keyframe(0.26f, Vector3.One)));
        // The second track's path goes through the body, so the flame rises with the hull while it
        // stretches. It grows about its middle: at 2.6 it reaches 0.13 each way, with the upper
        // part hidden in the rocket.
        root.AddComponent<Animator>().AddState(hop);
    }

    // A bear cub: round ears, a light muzzle with a dark nose, and a tummy patch.
    private static void BuildBear(SceneObject root)
    {
        var body = Body(root);
        Mesh(body, PrimitiveMesh.Sphere, GameMaterials.Player, new Vector3(0f, 0.3f, 0f), new Vector3(0.62f, 0.58f, 0.6f));
        Mesh(body, PrimitiveMesh.Sphere, Belly, new Vector3(0f, 0.18f, 0.17f), new Vector3(0.34f, 0.28f, 0.26f));
        foreach (var side in (ReadOnlySpan<float>)[-1f, 1f])
        {
            Mesh(body, PrimitiveMesh.Sphere, GameMaterials.Player, new Vector3(side * 0.2f, 0.58f, 0f), new Vector3(0.17f, 0.17f, 0.1f));
            // The pale patch reaches z = 0.06 and the ear 0.05, so it shows as an inner ear from
            // the front.
            Mesh(body, PrimitiveMesh.Sphere, Belly, new Vector3(side * 0.2f, 0.58f, 0.035f), new Vector3(0.09f, 0.09f, 0.05f));
        }

        Eyes(body, 0.43f, 0.24f, 0.1f, 0.8f);
        Mesh(body, PrimitiveMesh.Sphere, Belly, new Vector3(0f, 0.34f, 0.26f), new Vector3(0.17f, 0.12f, 0.1f));
        // The nose is centred on the muzzle's front at z = 0.31, so half of its depth stands out.
        Mesh(body, PrimitiveMesh.Sphere, Brown, new Vector3(0f, 0.37f, 0.31f), new Vector3(0.07f, 0.05f, 0.04f));
        Cheeks(body, 0.2f, 0.34f, 0.25f);
        Hop(root, 0.28f, 1.1f);
    }

    /// <summary>
    /// The name is the one the "TakeMove" tracks look for; renaming it here alone would leave the
    /// clips without a target.
    /// </summary>
    private static SceneObject Body(SceneObject root) => root.World.CreateObject("Body", root.Transform);

    /// <summary>
    /// Makes a child with a position and rotation of its own, for pieces that must be tilted or
    /// animated. Meshes added to it are placed in its turned axes.
    /// </summary>
    private static SceneObject Part(SceneObject parent, string name, Vector3 position, Vector3 eulerDegrees)
    {
        var part = parent.World.CreateObject(name, parent.Transform);
        part.Transform.LocalPosition = position;
        part.Transform.LocalRotation = Euler.ToQuaternion(eulerDegrees.X, eulerDegrees.Y, eulerDegrees.Z);
        return part;
    }

    // Big round eyes with a pupil and a glint, turned a little up towards the camera above.
    private static void Eyes(SceneObject body, float height, float depth, float apart, float size)
    {
        foreach (var side in (ReadOnlySpan<float>)[-1f, 1f])
        {
            // The -30 about x tips the gaze upwards, and side * 16 turns each eye slightly
            // outwards.
            var eye = Part(body, side < 0f ? "EyeLeft" : "EyeRight", new Vector3(side * apart, height, depth), new Vector3(-30f, side * 16f, 0f));
            Mesh(eye, PrimitiveMesh.Sphere, GameMaterials.EyeWhite, Vector3.Zero, new Vector3(0.17f, 0.19f, 0.1f) * size);
            // Size scales the meshes and their offsets inside the eye, but not the eye's place on
            // the body. Before scaling, the white reaches 0.05 forwards, the pupil 0.065 and the
            // glint 0.075, and that order keeps each layer visible.
            Mesh(eye, PrimitiveMesh.Sphere, GameMaterials.Pupil, new Vector3(0f, -0.01f, 0.035f) * size, new Vector3(0.1f, 0.12f, 0.06f) * size);
            Mesh(eye, PrimitiveMesh.Sphere, GameMaterials.EyeWhite, new Vector3(side * -0.022f, 0.028f, 0.065f) * size, new Vector3(0.035f, 0.035f, 0.02f) * size);
        }
    }

    /// <summary>
    /// The distance from the middle comes first here, then height and depth, whereas Eyes takes
    /// height, depth and then distance. All are floats, so the compiler does not catch a swap.
    /// </summary>
    private static void Cheeks(SceneObject body, float apart, float height, float depth)
    {
        foreach (var side in (ReadOnlySpan<float>)[-1f, 1f])
        {
            Mesh(body, PrimitiveMesh.Sphere, GameMaterials.Cheek, new Vector3(side * apart, height, depth), new Vector3(0.08f, 0.045f, 0.045f));
        }
    }

    // The first model's hop, scaled: up and down within a step, stretch on take-off, squash on landing.
    private static void Hop(SceneObject root, float height, float squash)
    {
        // The strength of the stretch and squash. A squash of 1 gives s = 0.14: the take-off scale
        // is (0.902, 1.14, 0.902) and the landing scale (1.14, 0.846, 1.14). Sides and height
        // change in opposite directions, so the body seems to keep its volume.
        var s = 0.14f * squash;
        var hop = new AnimationClip(
            "TakeMove",
            false,
            new AnimationTrack("Body", TrackProperty.Position,
                new Keyframe(0f, Vector3.Zero),
                new Keyframe(0.12f, new Vector3(0f, height, 0f)),
                new Keyframe(0.24f, Vector3.Zero)),
            new AnimationTrack("Body", TrackProperty.Scale,
                new Keyframe(0f, Vector3.One),
                new Keyframe(0.06f, new Vector3(1f - s * 0.7f, 1f + s, 1f - s * 0.7f)),
                new Keyframe(0.18f, Vector3.One),
                new Keyframe(0.25f, new Vector3(1f + s, 1f - s * 1.1f, 1f + s)),
                new Keyframe(0.34f, Vector3.One)));
        // The deepest squash is at 0.25, just after the body is back on the ground at 0.24.
        // Retiming one track means retiming the other.
        root.AddComponent<Animator>().AddState(hop);
    }

    /// <summary>
    /// Each call adds another renderer to the object, so one body can carry many meshes. Offset and
    /// scale go on the renderer and not on the transform, so they do not affect child parts.
    /// </summary>
    private static SceneObject Mesh(SceneObject obj, PrimitiveMesh mesh, Material material, Vector3 offset, Vector3 scale)
    {
        var renderer = obj.AddComponent<MeshRenderer>();
        renderer.Mesh = mesh;
        renderer.Material = material;
        renderer.Offset = offset;
        renderer.Scale = scale;
        return obj;
    }
}
