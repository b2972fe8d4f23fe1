using System.Globalization;
using Engine.Scenes;
using Engine.UI;
using Tilefall.levels;

namespace Tilefall.scenes;

/// <summary>
/// The level caption at the top of the game scene, "Level " and the level being played; and, once the
/// counter has passed the last level file, a friendly message in the middle instead of an empty board.
/// </summary>
public sealed class HudLabel : Component
{
    public const string FinishedText = "You finished every level!";

    public Label? m_LevelNo;

    /// <summary>Shown in place of the board when there is no level left to play.</summary>
    public SceneObject? m_AllLevelsDone;

    /// <summary>The board builder, whose start tells whether a level file was found.</summary>
    public LevelCreator? m_Board;

    /// <summary>True when the message that every level is finished is showing.</summary>
    public bool AllLevelsDone { get; private set; }

    protected override void OnCreate()
    {
        m_AllLevelsDone?.SetActive(false);
        if (m_LevelNo is not null)
        {
            m_LevelNo.Text = "Level " + LevelFile.CurrentLevelNumber(World.Store).ToString(CultureInfo.InvariantCulture);
        }
    }

    // Runs after the board builder's start (its order is lower), so its result is known here.
    protected override void OnStart()
    {
        var number = LevelFile.CurrentLevelNumber(World.Store);
        if (m_Board is null || m_Board.mapData is not null || m_Board.m_LevelsData is not null || number <= 1)
        {
            return;
        }

        AllLevelsDone = true;
        m_LevelNo?.SceneObject.SetActive(false);
        m_AllLevelsDone?.SetActive(true);
    }
}
