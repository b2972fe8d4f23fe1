using System.Numerics;
using Engine.Animation;
using Engine.Core;
using Engine.Rendering;
using Engine.Scenes;
using Engine.UI;
using Tilefall.levels;
using Tilefall.player;
using Tilefall.screens;

namespace Tilefall.scenes;

/// <summary>
/// The scene "Game": one level's board, the player, the camera over them, the theme, the swipe input and the
/// in-level screen; and the templates it builds from: the two tiles, the player's model and the two effects.
/// </summary>
public static class GameScene
{
    public const string Name = "Game";

    public const string StartTilePath = "Tiles/Start";

    public const string GemTilePath = "Tiles/Gem";

    public const string ModelPath = "Model/1";

    public const string GemBurstPath = "Effects/GemBurst";

    public const string LevelCompletePath = "Effects/LevelComplete";

    /// <summary>Where the player waits until the start tile calls it over: far below the board, in the fog,
    /// touching no tile or gem (a player built on a gem's cell would take the gem before play begins).</summary>
    public static readonly Vector3 PlayerWaitingPlace = new(0f, -60f, 0f);

    /// <summary>The camera looks down on the board at this angle, from the −z side: steep enough that a tile hides
    /// no gem behind it, low enough that every slab shows its thickness.</summary>
    public const float CameraPitch = 47f;

    /// <summary>The light comes from high on the left, a little from the front, so a slab's top is bright, its right
    /// side shaded and its front, facing the camera, darker still: three shades that show the slab's thickness.</summary>
    public static readonly Vector3 LightDirection = new(-0.5f, -1f, 0.12f);

    public static readonly ColorF LightColor = new(1f, 0.97f, 0.92f);

    public static readonly ColorF AmbientColor = new(0.46f, 0.46f, 0.56f);

    /// <summary>Height of a tile's slab; its top is the board plane.</summary>
    public const float SlabThickness = 0.2f;

    public const float CameraFieldOfView = 30f;

    /// <summary>Registers the scene and its templates with a world.</summary>
    public static void Register(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        world.Templates.Register(StartTilePath, BuildStartTile);
        world.Templates.Register(GemTilePath, BuildGemTile);
        world.Templates.Register(ModelPath, BuildModel);
        world.Templates.Register(GemBurstPath, BuildGemBurst);
        world.Templates.Register(LevelCompletePath, BuildLevelComplete);
        world.Scenes.Register(Name, Build);
    }

    /// <summary>Builds the scene's objects; the board itself is built by its builder when the scene starts.</summary>
    public static void Build(Scene scene)
    {
        ArgumentNullException.ThrowIfNull(scene);
        var world = scene.World;
        var render = world.Render;
        render.FogEnabled = true;
        render.LightDirection = LightDirection;
        render.LightColor = LightColor;
        render.AmbientColor = AmbientColor;

        // The kept-alive services (ad SDK holder, ad manager, statistics) and the sound manager: the first
        // load makes them, later loads find them alive and their copies step aside.
        Tilefall.ads.ServicesSetup.AddTo(scene);
        Tilefall.sound.SoundSetup.AddTo(scene);

        var state = scene.CreateObject("GameManager");
        var gameManager = state.AddComponent<GameManager>();
        gameManager.p_CompleteEffect = world.Templates.Load(LevelCompletePath);
        gameManager.maxMoveDistance = 10;
        var theme = state.AddComponent<SetTheme>();
        theme.m_LevelTheme = GameThemes.Create();
        theme.m_GradientMaterial = render.GradientMaterial;
        theme.m_FogMaterial = render.FogMaterial;
        theme.m_PlayerMaterial = GameMaterials.Player;
        theme.m_GemMaterial = GameMaterials.Gem;

        // The converter puts the rig; the camera under it keeps the rig's offset and its own angle, and its
        // fit slides it back until the whole board is in view.
        var rig = scene.CreateObject("Camera Rig");
        var cameraObject = world.CreateObject("Main Camera", rig.Transform);
        cameraObject.Transform.LocalRotation = Euler.ToQuaternion(CameraPitch, 0f, 0f);
        cameraObject.Transform.LocalPosition = new Vector3(0f, 8f, 4f);
        var camera = cameraObject.AddComponent<Camera>();
        camera.FieldOfView = CameraFieldOfView;
        camera.NearClip = 0.5f;
        camera.FarClip = 400f;
        var fit = cameraObject.AddComponent<CameraFit>();

        var board = scene.CreateObject("LevelCreator");
        var creator = board.AddComponent<LevelCreator>();
        creator.m_TileWithPlayer = world.Templates.Load(StartTilePath);
        creator.m_TileWithGem = world.Templates.Load(GemTilePath);
        var debris = BuildTileDebris(scene);
        creator.m_TileBuilt = tile =>
        {
            if (tile.GetComponentInChildren<TileTumble>() is { } tumble)
            {
                tumble.m_Debris = debris;
            }
        };
        gameManager.m_Board = creator;
        board.AddComponent<GameBoardCreator>().m_Camera = rig.Transform;
        board.AddComponent<ContrastBoard>().m_Board = creator;
        fit.m_Board = creator;

        var deadEnd = BuildPlayer(scene);
        scene.CreateObject("InputController").AddComponent<InputController>();
        var screen = InGameScreen.Build(world, creator, camera);
        fit.m_Screen = screen;
        DeadEndCard.Build(screen, deadEnd);

        // With the developer tools, G saves a numbered screenshot of the level; a player's game has no such key.
        if (DeveloperTools.Enabled)
        {
            scene.CreateObject("ScreenShot").AddComponent<takeScreenShot>();
        }
    }

    private static DeadEnd BuildPlayer(Scene scene)
    {
        var world = scene.World;
        var player = scene.CreateObject("Player");
        player.Tag = "Player";
        player.Transform.Position = PlayerWaitingPlace;

        // Facing the camera at first, so a new level opens with a look at the character's face.
        player.Transform.LocalRotation = Euler.ToQuaternion(0f, 180f, 0f);
        TileLayout.AddPlayerCollider(player);
        player.AddComponent<PlayerMover>();
        player.AddComponent<PlayerManager>().particleeffect = world.Templates.Load(GemBurstPath);
        player.AddComponent<DeadEnd>();

        // Child 0 goes when the level is complete; child 1 is the model the shop may swap.
        var shadow = world.CreateObject("Shadow", player.Transform);
        Mesh(shadow, PrimitiveMesh.SoftDisc, GameMaterials.Shadow, new Vector3(0f, 0.004f, 0f), new Vector3(0.8f, 1f, 0.8f));
        world.Instantiate(world.Templates.Load(ModelPath), player.Transform);
        return player.GetComponent<DeadEnd>()!;
    }

    // ---- templates ----

    private static void BuildStartTile(SceneObject root)
    {
        root.Name = "StartTile";
        root.AddComponent<SetPlayerPosition>();
        TileLayout.AddFallingPart(root);
        TileLook(root);
    }

    private static void BuildGemTile(SceneObject root)
    {
        root.Name = "GemTile";
        var part = TileLayout.AddFallingPart(root);
        TileLook(root);
        var gem = TileLayout.AddGem(part);

        // A cut stone standing on its point, floating over its own soft shadow; it turns, bobs and glints.
        Mesh(gem, PrimitiveMesh.SoftDisc, GameMaterials.Shadow, new Vector3(0f, 0.004f - TileLayout.GemHeight, 0f), new Vector3(0.52f, 1f, 0.52f));
        var stone = Mesh(root.World.CreateObject("Stone", gem.Transform), PrimitiveMesh.Crystal, GameMaterials.Gem, Vector3.Zero, new Vector3(0.44f, 0.4f, 0.44f));
        stone.AddComponent<GemSpin>();
    }

    // The tile's look is the root's second child, beside the falling part rather than on it: the part drops at the
    // rule's 50 units a second, far too fast to see, while the look tips and sinks at a pace the eye can follow
    // (TileTumble). A floating slab: a light top and a darker, inset underside that shows its thickness; the parts
    // are renderers of the one object, since a board is rebuilt at every level and objects cost more.
    private static void TileLook(SceneObject root)
    {
        var look = root.World.CreateObject("Look", root.Transform);
        Mesh(look, PrimitiveMesh.Cube, GameMaterials.Tile, new Vector3(0f, -SlabThickness / 2f, 0f), new Vector3(0.92f, SlabThickness, 0.92f));
        Mesh(look, PrimitiveMesh.Cube, GameMaterials.TileBase, new Vector3(0f, -SlabThickness - 0.06f, 0f), new Vector3(0.8f, 0.12f, 0.8f));
        look.AddComponent<TileTumble>();
    }

    // What a going tile sheds, lent to the tiles by the board (TileDebris) rather than built into each of them.
    private static TileDebris BuildTileDebris(Scene scene)
    {
        var holder = scene.CreateObject("Tile Debris");
        var debris = holder.AddComponent<TileDebris>();
        for (var i = 0; i < TileDebris.DefaultPairs; i++)
        {
            // Chips of the slab tumble out and down; a puff of dust lingers a little longer and drifts slower.
            var chips = Burst(holder, "Chips", Vector3.Zero, GameMaterials.Tile, count: 10, speed: 1.1f, spread: 80f, life: 1.1f, size: 0.11f, gravity: -3.2f, playOnCreate: false);
            chips.EndSize = 0.07f;
            chips.StartColor = ColorF.White;
            chips.EndColor = new ColorF(0.85f, 0.85f, 0.9f, 0.5f);
            var dust = Burst(holder, "Dust", Vector3.Zero, GameMaterials.TileBase, count: 8, speed: 0.45f, spread: 90f, life: 1.3f, size: 0.06f, gravity: -0.5f, playOnCreate: false);
            dust.EndSize = 0.16f;
            dust.StartColor = new ColorF(1f, 1f, 1f, 0.55f);
            dust.EndColor = new ColorF(1f, 1f, 1f, 0f);
            debris.Add(chips, dust);
        }

        return debris;
    }

    // A round little character in the player's colour: big eyes and rosy cheeks on the side it faces, a sprout
    // on top; its hop lifts and squashes the body with everything on it.
    private static void BuildModel(SceneObject root)
    {
        var world = root.World;
        var body = world.CreateObject("Body", root.Transform);
        Mesh(body, PrimitiveMesh.Sphere, GameMaterials.Player, new Vector3(0f, 0.3f, 0f), new Vector3(0.62f, 0.58f, 0.62f));
        Mesh(body, PrimitiveMesh.Cylinder, GameMaterials.Leaf, new Vector3(0f, 0.63f, 0f), new Vector3(0.035f, 0.12f, 0.035f));
        foreach (var side in (ReadOnlySpan<float>)[-1f, 1f])
        {
            // The eyes look a little up and out, towards a camera that sees the character from above.
            var eye = Mesh(world.CreateObject(side < 0f ? "EyeLeft" : "EyeRight", body.Transform), PrimitiveMesh.Sphere, GameMaterials.EyeWhite, Vector3.Zero, new Vector3(0.19f, 0.21f, 0.12f));
            eye.Transform.LocalPosition = new Vector3(side * 0.115f, 0.45f, 0.225f);
            eye.Transform.LocalRotation = Euler.ToQuaternion(-38f, side * 18f, 0f);
            Mesh(eye, PrimitiveMesh.Sphere, GameMaterials.Pupil, new Vector3(0f, -0.01f, 0.04f), new Vector3(0.11f, 0.13f, 0.07f));
            Mesh(eye, PrimitiveMesh.Sphere, GameMaterials.EyeWhite, new Vector3(side * -0.025f, 0.03f, 0.075f), new Vector3(0.04f, 0.04f, 0.02f));
            Mesh(body, PrimitiveMesh.Sphere, GameMaterials.Cheek, new Vector3(side * 0.19f, 0.35f, 0.235f), new Vector3(0.09f, 0.05f, 0.05f));
            var leaf = Mesh(world.CreateObject("Leaf", body.Transform), PrimitiveMesh.Sphere, GameMaterials.Leaf, Vector3.Zero, new Vector3(0.15f, 0.04f, 0.08f));
            leaf.Transform.LocalPosition = new Vector3(side * 0.075f, 0.7f, 0f);
            leaf.Transform.LocalRotation = Euler.ToQuaternion(0f, 0f, side * 28f);
        }

        // Up and down within a step (0.25 s): stretch on take-off, squash on landing, settle.
        var hop = new AnimationClip(
            "TakeMove",
            false,
            new AnimationTrack("Body", TrackProperty.Position,
                new Keyframe(0f, Vector3.Zero),
                new Keyframe(0.12f, new Vector3(0f, 0.32f, 0f)),
                new Keyframe(0.24f, Vector3.Zero)),
            new AnimationTrack("Body", TrackProperty.Scale,
                new Keyframe(0f, Vector3.One),
                new Keyframe(0.06f, new Vector3(0.9f, 1.12f, 0.9f)),
                new Keyframe(0.18f, Vector3.One),
                new Keyframe(0.25f, new Vector3(1.14f, 0.84f, 1.14f)),
                new Keyframe(0.34f, Vector3.One)));
        root.AddComponent<Animator>().AddState(hop);
    }

    private static void BuildGemBurst(SceneObject root)
    {
        // The pick-up places the burst turned by −90° about x, the way an emitter facing +z points up; the
        // upright child undoes that, so the sparks below it rise.
        root.AddComponent<SelfDestruct>().Seconds = 1.2f;
        var upright = root.World.CreateObject("Upright", root.Transform);
        upright.Transform.LocalRotation = Euler.ToQuaternion(90f, 0f, 0f);
        Burst(upright, "Sparks", new Vector3(0f, 0.45f, 0f), GameMaterials.Gem, count: 20, speed: 3.4f, spread: 55f, life: 0.65f, size: 0.12f, gravity: -7f);
        Burst(upright, "Glints", new Vector3(0f, 0.45f, 0f), null, count: 12, speed: 1.8f, spread: 180f, life: 0.45f, size: 0.07f, gravity: 0f);
    }

    // A short fountain on the last tile, kept low so it stays on the board; the in-level screen's celebration
    // carries the rest of the win.
    private static void BuildLevelComplete(SceneObject root)
    {
        root.AddComponent<SelfDestruct>().Seconds = 2.6f;
        var at = new Vector3(0f, 0.35f, 0f);
        Burst(root, "Confetti Player", at, GameMaterials.Player, count: 24, speed: 4.2f, spread: 60f, life: 1.4f, size: 0.15f, gravity: -6f);
        Burst(root, "Confetti Gem", at, GameMaterials.Gem, count: 24, speed: 4f, spread: 65f, life: 1.4f, size: 0.15f, gravity: -6f);
        var gold = Burst(root, "Confetti Gold", at, null, count: 20, speed: 4.5f, spread: 50f, life: 1.4f, size: 0.13f, gravity: -6f);
        gold.StartColor = new ColorF(1f, 0.84f, 0.3f);
        gold.EndColor = new ColorF(1f, 0.6f, 0.2f, 0.2f);
        Burst(root, "Ring", new Vector3(0f, 0.1f, 0f), null, count: 36, speed: 3.2f, spread: 90f, life: 0.7f, size: 0.1f, gravity: 0f);
    }

    private static ParticleEffect Burst(SceneObject parent, string name, Vector3 at, Material? tint, int count, float speed, float spread, float life, float size, float gravity, bool playOnCreate = true)
    {
        var obj = parent.World.CreateObject(name, parent.Transform);
        obj.Transform.LocalPosition = at;
        var effect = obj.AddComponent<ParticleEffect>();
        if (!playOnCreate)
        {
            // Waits for its moment. Played and stopped once here, so its particles are made with the level and
            // not in the frame the burst comes.
            effect.PlayOnCreate = false;
            effect.Count = count;
            effect.Play();
            effect.Stop();
        }

        effect.Material = tint;
        effect.Count = count;
        effect.StartSpeed = speed;
        effect.SpreadDegrees = spread;
        effect.Lifetime = life;
        effect.StartSize = size;
        effect.EndSize = size * 0.25f;
        effect.Gravity = new Vector3(0f, gravity, 0f);
        effect.StartColor = ColorF.White;
        effect.EndColor = ColorF.White.WithAlpha(0f);
        return effect;
    }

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
