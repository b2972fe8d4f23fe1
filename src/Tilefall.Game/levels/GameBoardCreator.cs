using System.Numerics;
using System.Text;
using Engine.Scenes;

namespace Tilefall.levels;

/// <summary>
/// Reads the current level when the game scene is created, keeps its rows in a token form and puts the
/// camera over the board: x and height from the converted column and row counts, 10 units back.
/// </summary>
public sealed class GameBoardCreator : Component
{
    private const float CameraDistance = -10f;

    public Transform? m_Camera;

    public Levels levels = new();

    public string[]? m_Levels;

    public int columns = 5;

    public int rows = 5;

    /// <summary>The text of the level file loaded at creation.</summary>
    public string? m_LevelsData;

    public string[]? mapData;

    /// <summary>
    /// One converted row per row: the row is cut at every "-", and each piece (empty pieces too) becomes
    /// "P" when it is "1", "0" when it is "0" and "1" otherwise. A row without "-" is one piece.
    /// </summary>
    public string[] CreateLevelDataToGenerate(string[] rows)
    {
        ArgumentNullException.ThrowIfNull(rows);
        var converted = new string[rows.Length];
        var line = new StringBuilder();
        for (var i = 0; i < rows.Length; i++)
        {
            line.Clear();
            foreach (var token in (rows[i] ?? string.Empty).Split('-'))
            {
                line.Append(token switch
                {
                    "1" => 'P',
                    "0" => '0',
                    _ => '1',
                });
            }

            converted[i] = line.ToString();
        }

        return converted;
    }

    protected override void OnCreate()
    {
        var load = LevelFile.LoadCurrent(World);
        m_LevelsData = load.Text;
        World.Log.Info(load.ResourceName);
        if (load.Rows is null)
        {
            return;
        }

        mapData = load.Rows;
        m_Levels = CreateLevelDataToGenerate(mapData);
        columns = m_Levels[0].Length;
        rows = m_Levels.Length;
        if (m_Camera is null)
        {
            World.Log.Error("GameBoardCreator: no camera is set, so the camera is not placed");
            return;
        }

        m_Camera.Position = new Vector3(LevelFile.CentreOffset(columns), LevelFile.CentreOffset(rows), CameraDistance);
    }
}
