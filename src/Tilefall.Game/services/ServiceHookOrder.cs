namespace Tilefall.services;

/// <summary>
/// The hook order of the services' objects (the statistics and the ad manager among them): they start before the
/// screens and the board, which call them from their own start hooks.
/// </summary>
public static class ServiceHookOrder
{
    public const int Value = -300;
}
