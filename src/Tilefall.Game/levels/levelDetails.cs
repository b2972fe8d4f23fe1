namespace Tilefall.levels;

/// <summary>The rows of one level, as a level file holds them: <c>{"level":["0000","0010"]}</c>.</summary>
/// <remarks>
/// Left null until a file or an author fills it, so that a file without a "level" member can be told
/// apart from one whose array is empty.
/// </remarks>
[Serializable]
public sealed class levelDetails
{
    public string[]? level;
}
