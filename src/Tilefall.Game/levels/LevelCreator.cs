using System.Numerics;
using Engine.Scenes;

namespace Tilefall.levels;

/// <summary>
/// Builds the board of the current level at the start of the game scene: one start tile for each "1" and
/// one gem tile for each "0", centred on the world origin. It keeps no reference to the tiles; later rules
/// find them by tag, ray and trigger.
/// </summary>
/// <remarks>
/// Starts before the game state (<see cref="GameManager"/>), which counts the gems this builds.
/// </remarks>
[ExecutionOrder(HookOrder)]
public sealed class LevelCreator : Component
{
    /// <summary>Hook order: the board is built before anything that looks at it starts.</summary>
    public const int HookOrder = -100;

    /// <summary>The text of the level file loaded at start.</summary>
    public string? m_LevelsData;

    public string[]? mapData;

    public ObjectTemplate? m_TileWithPlayer;

    public ObjectTemplate? m_TileWithGem;

    /// <summary>Called with each tile as soon as it stands in its cell, for what the scene hands every tile.</summary>
    public Action<SceneObject>? m_TileBuilt;

    /// <summary>What loading the current level found at start; null before.</summary>
    public LevelLoad? Loaded { get; private set; }

    /// <summary>The active objects tagged as gems on the tiles built at start, each tile counted once its own hooks
    /// have run.</summary>
    public int GemsBuilt { get; private set; }

    private SceneObject? _built;

    protected override void OnStart()
    {
        var load = LevelFile.LoadCurrent(World);
        Loaded = load;
        m_LevelsData = load.Text;
        mapData = load.Rows;
        if (mapData is null)
        {
            return;
        }

        if (m_TileWithPlayer is null || m_TileWithGem is null)
        {
            World.Log.Error($"LevelCreator: {load.ResourceName} is not built: the {(m_TileWithPlayer is null ? "start" : "gem")}-tile template is not set");
            return;
        }

        var cx = LevelFile.CentreOffset(mapData[0].Length);
        var cz = LevelFile.CentreOffset(mapData.Length);
        for (var i = 0; i < mapData.Length; i++)
        {
            var row = mapData[i];
            for (var j = 0; j < row.Length; j++)
            {
                var template = row[j] switch
                {
                    '1' => m_TileWithPlayer,
                    '0' => m_TileWithGem,
                    _ => null,
                };
                if (template is not null)
                {
                    Place(template, new Vector3(j - cx, 0f, i - cz));
                }
            }
        }
    }

    // The template keeps its own rotation; the position is set inside the same build, so the tile's own
    // hooks, its create hook included, already see its cell.
    private void Place(ObjectTemplate template, Vector3 position)
    {
        _built = null;
        World.Build((Creator: this, Template: template, Position: position), static cell =>
        {
            var tile = cell.Creator.World.Instantiate(cell.Template);
            cell.Creator._built = tile;
            if (tile is not null)
            {
                tile.Transform.Position = cell.Position;
                cell.Creator.m_TileBuilt?.Invoke(tile);
            }
        });

        // Counted here, while the tile's few objects are fresh in the cache, rather than by a search of the board.
        if (_built is { IsDestroyed: false } tile)
        {
            GemsBuilt += CountGems(tile);
        }

        _built = null;
    }

    private static int CountGems(SceneObject obj)
    {
        if (!obj.ActiveInHierarchy)
        {
            return 0;
        }

        var n = string.Equals(obj.Tag, GameManager.GemTag, StringComparison.Ordinal) ? 1 : 0;
        for (var i = 0; i < obj.Transform.ChildCount; i++)
        {
            n += CountGems(obj.Transform.GetChild(i).SceneObject);
        }

        return n;
    }
}
