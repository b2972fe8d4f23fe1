namespace Tilefall.player;

/// <summary>What the autoplayer is asked to do.</summary>
/// <param name="Levels">Levels to complete before it stops; 0 plays on to the last level.</param>
/// <param name="ShotsFolder">Folder for one screenshot at each level start, or null for none.</param>
public sealed record AutoplayOptions(int Levels = 0, string? ShotsFolder = null);
