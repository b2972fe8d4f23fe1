using Engine.Rendering;

namespace Tilefall.levels;

/// <summary>One colour theme of the board's surroundings; the gems take the fog colour.</summary>
[Serializable]
public sealed class LevelTheme
{
    /// <summary>The fog, the gradient's inner colour and the gems.</summary>
    public ColorF FogColor;

    public ColorF GradientOuterColor;

    public ColorF PlayerColor;
}
