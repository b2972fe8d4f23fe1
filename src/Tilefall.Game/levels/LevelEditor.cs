using System.Globalization;
using Engine.Scenes;
using Engine.Storage;

namespace Tilefall.levels;

/// <summary>The authoring tool: writes the rows being authored as the level file of <see cref="Levelno"/>.</summary>
public sealed class LevelEditor : Component
{
    /// <summary>The level number of the file to write: 1 writes Level1.</summary>
    public int Levelno;

    public levelDetails levelDetails = new();

    /// <summary>Where <see cref="SaveLevel"/> writes a level: data folder/Game/Resources/Level<i>n</i>.json.</summary>
    public string LevelPath => Path.Combine(Engine.Hosting.GameServices.DataResourcesFolder(World.App.DataFolder), "Level" + Levelno.ToString(CultureInfo.InvariantCulture) + ".json");

    /// <summary>
    /// Writes <see cref="levelDetails"/> as compact JSON to <see cref="LevelPath"/>, replacing the file.
    /// A level number below 1 (no level loads it), or rows the game would refuse to load, are refused with a log line.
    /// Returns whether the file was written.
    /// </summary>
    public bool SaveLevel()
    {
        if (Levelno < 1)
        {
            World.Log.Error($"LevelEditor: level number {Levelno} is not saved: levels are numbered from 1, so no level would ever load Level{Levelno}");
            return false;
        }

        if (!LevelFile.CheckRows(levelDetails?.level, out var reason))
        {
            World.Log.Error($"LevelEditor: Level{Levelno} is not saved: {reason}");
            return false;
        }

        var path = LevelPath;
        if (!World.Resources.WriteText(path, JsonRecords.ToJson(levelDetails, LevelJson.Default.levelDetails)))
        {
            return false;
        }

        World.Log.Info($"LevelEditor: Level{Levelno} saved to {path}");
        return true;
    }
}
