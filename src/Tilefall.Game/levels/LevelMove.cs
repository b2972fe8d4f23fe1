namespace Tilefall.levels;

/// <summary>One step of the player: Up is +z (the next row of the file), Right is +x (the next character).</summary>
public enum LevelMove
{
    Up,
    Right,
    Down,
    Left,
}
