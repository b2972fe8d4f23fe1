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

    /// <summary>Why the last <see cref="SaveLevel"/> wrote nothing; null after one that wrote the file.</summary>
    public string? Refused { get; private set; }

    /// <summary>
    /// Why the game would refuse rows without searching for a way through: too large, no rows, no start tile or
    /// more than one, no gem. Null when none of these holds.
    /// </summary>
    public static string? Refusal(string?[]? rows)
    {
        if (!LevelFile.CheckRows(rows, out var reason))
        {
            return reason;
        }

        int starts = 0, gems = 0;
        foreach (var row in rows!)
        {
            foreach (var cell in row!)
            {
                starts += cell == '1' ? 1 : 0;
                gems += cell == '0' ? 1 : 0;
            }
        }

        return starts == 0 ? "it has no start tile \"1\""
            : starts > 1 ? $"it has {starts} start tiles \"1\"; a level has exactly one"
            : gems == 0 ? "it has no gem tile \"0\", so it can never be completed"
            : null;
    }

    /// <summary>
    /// Writes <see cref="levelDetails"/> as compact JSON to <see cref="LevelPath"/>, replacing the file.
    /// A level number below 1 (no level loads it), or rows the game would refuse (<see cref="Refusal"/>), are
    /// refused with a log line and the reason in <see cref="Refused"/>.
    /// Returns whether the file was written.
    /// </summary>
    public bool SaveLevel()
    {
        if (Levelno < 1)
        {
            Refused = $"level number {Levelno}: levels are numbered from 1";
            World.Log.Error($"LevelEditor: level number {Levelno} is not saved: levels are numbered from 1, so no level would ever load Level{Levelno}");
            return false;
        }

        if (Refusal(levelDetails?.level) is { } reason)
        {
            Refused = reason;
            World.Log.Error($"LevelEditor: Level{Levelno} is not saved: {reason}");
            return false;
        }

        Refused = null;

        var path = LevelPath;
        if (!World.Resources.WriteText(path, JsonRecords.ToJson(levelDetails, LevelJson.Default.levelDetails)))
        {
            return false;
        }

        World.Log.Info($"LevelEditor: Level{Levelno} saved to {path}");
        return true;
    }
}
