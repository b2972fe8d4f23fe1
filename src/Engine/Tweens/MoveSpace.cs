namespace Engine.Tweens;

/// <summary>What a move tween writes.</summary>
internal enum MoveSpace
{
    /// <summary>The local position.</summary>
    Local,

    /// <summary>The world position.</summary>
    World,

    /// <summary>The world height alone.</summary>
    WorldY,
}
