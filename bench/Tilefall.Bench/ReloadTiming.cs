namespace Tilefall.Bench;

/// <summary>One reload of the level, in milliseconds of main-thread CPU.</summary>
/// <param name="Load">Loading the scene: its objects built.</param>
/// <param name="First">The first frame after it, in which the board is built, drawn and shown.</param>
/// <param name="Ordinary">An ordinary frame of the level just before the reload.</param>
public readonly record struct ReloadTiming(double Load, double First, double Ordinary);
