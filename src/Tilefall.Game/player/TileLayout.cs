using System.Numerics;
using Engine.Physics;
using Engine.Scenes;

namespace Tilefall.player;

/// <summary>
/// How tiles, gems and the player are put together so that the step ray, the gem pick-up and the falling
/// tiles agree. The board lies at height 0 and the player stands with its origin on the board plane.
/// <list type="bullet">
/// <item>Tile root (built per cell): no collider. Child 0 is the falling part, named <see cref="FallingPartName"/>
/// (it holds "Tile" so the step ray snaps to it, and no "Gem"): <see cref="WalkingTiles"/> and one trigger box on
/// <see cref="TileLayer"/>, <see cref="TileSize"/> wide and <see cref="TileThickness"/> thick around the board plane.
/// That one box is both the volume the player stands in and what the step ray hits, so a tile that has started
/// falling (its box switched off) can never be stepped on. An optional child 2 is hidden when the player leaves.</item>
/// <item>Gem: a child of the falling part, named "Gem", tagged "Gem", on <see cref="GemLayer"/> (outside the step
/// mask), with a small trigger box floating at <see cref="GemHeight"/>.</item>
/// <item>Player: root named "Player", tagged "Player", on <see cref="PlayerLayer"/>, one solid box of
/// <see cref="PlayerSize"/> standing on the board plane. It is narrow enough to leave the tile it steps off before
/// the step is half done, and to touch a gem only on the gem's own tile.</item>
/// </list>
/// </summary>
public static class TileLayout
{
    public const int TileLayer = 8;

    public const int GemLayer = 9;

    public const int PlayerLayer = 10;

    /// <summary>The layers the step ray looks at: the tiles' falling parts only.</summary>
    public const int StepMask = 1 << TileLayer;

    public const string FallingPartName = "TileTop";

    /// <summary>Edge of a tile's box in x and z; the gap to the neighbour keeps boxes of adjacent tiles apart.</summary>
    public const float TileSize = 0.9f;

    /// <summary>Height of a tile's box, centred on the board plane, where the step ray runs.</summary>
    public const float TileThickness = 0.2f;

    public const float GemHeight = 0.5f;

    public const float GemSize = 0.3f;

    public const float PlayerWidth = 0.5f;

    public const float PlayerHeight = 1f;

    public static Vector3 TileBoxSize => new(TileSize, TileThickness, TileSize);

    public static Vector3 PlayerSize => new(PlayerWidth, PlayerHeight, PlayerWidth);

    /// <summary>Adds the falling part to a tile root: the part that carries <see cref="WalkingTiles"/> and the tile's box.</summary>
    public static SceneObject AddFallingPart(SceneObject tileRoot)
    {
        ArgumentNullException.ThrowIfNull(tileRoot);
        var part = tileRoot.World.CreateObject(FallingPartName, tileRoot.Transform);
        part.Layer = TileLayer;
        var box = part.AddComponent<BoxCollider>();
        box.Size = TileBoxSize;
        box.IsTrigger = true;
        part.AddComponent<WalkingTiles>().msck = StepMask;
        return part;
    }

    /// <summary>Adds a gem above a falling part.</summary>
    public static SceneObject AddGem(SceneObject fallingPart)
    {
        ArgumentNullException.ThrowIfNull(fallingPart);
        var gem = fallingPart.World.CreateObject("Gem", fallingPart.Transform);
        gem.Tag = "Gem";
        gem.Layer = GemLayer;
        gem.Transform.LocalPosition = new Vector3(0f, GemHeight, 0f);
        var box = gem.AddComponent<BoxCollider>();
        box.Size = new Vector3(GemSize, GemSize, GemSize);
        box.IsTrigger = true;
        return gem;
    }

    /// <summary>Gives the player root its layer and its solid box, standing on the board plane.</summary>
    public static BoxCollider AddPlayerCollider(SceneObject player)
    {
        ArgumentNullException.ThrowIfNull(player);
        player.Layer = PlayerLayer;
        var box = player.AddComponent<BoxCollider>();
        box.Size = PlayerSize;
        box.Center = new Vector3(0f, PlayerHeight / 2f, 0f);
        return box;
    }
}
