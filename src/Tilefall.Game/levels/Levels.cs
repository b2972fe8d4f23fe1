namespace Tilefall.levels;

/// <summary>Several levels in one record. Kept for the board converter's editor field; nothing loads or saves it.</summary>
[Serializable]
public sealed class Levels
{
    public List<Level> levels = [];
}
