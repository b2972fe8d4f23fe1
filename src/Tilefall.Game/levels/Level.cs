namespace Tilefall.levels;

/// <summary>The rows of one level inside <see cref="Levels"/>.</summary>
[Serializable]
public sealed class Level
{
    public string[] Levels = [];
}
