namespace Tilefall.Bench;

/// <summary>Managed allocations counted over frames: those counted, and all frames run around them.</summary>
/// <param name="Frames">Frames counted.</param>
/// <param name="AllFrames">Frames run, counted or not.</param>
/// <param name="Bytes">Bytes allocated in the counted frames.</param>
/// <param name="Collections">Collections in the counted frames.</param>
/// <param name="AllBytes">Bytes allocated in all frames run.</param>
public readonly record struct FrameAllocations(int Frames, int AllFrames, long Bytes, int Collections, long AllBytes);
