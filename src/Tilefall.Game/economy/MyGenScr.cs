using Tilefall.platform;

namespace Tilefall.economy;

/// <summary>
/// The player's coins ("Myconis" in the store) and the few process-wide counters the screens share:
/// the publisher flag, the once-a-run query guard, the Next and Restart presses that pace interstitials,
/// and the wheel's spins of the day. The balance is read from the store every time; nothing is cached.
/// </summary>
public static class MyGenScr
{
    /// <summary>The store key of the balance.</summary>
    public const string CONIS = "Myconis";

    /// <summary>What a fresh install holds; not written until the balance first changes.</summary>
    public const int money = 100;

    /// <summary>Whether the statistics service reports a token for this player (the in-level screen's publisher element).</summary>
    public static bool ISQX;

    /// <summary>True until the in-level screen has asked the statistics service for <see cref="ISQX"/> once this run.</summary>
    public static bool OneGame = true;

    /// <summary>Next presses since the last interstitial.</summary>
    public static int CheckpointCount;

    /// <summary>Restart presses since the last interstitial.</summary>
    public static int AgainCount;

    /// <summary>The wheel's spins today; the wheel loads and saves it under its own key.</summary>
    public static int LuckCount;

    /// <summary>Raised after every change made through <see cref="ChangeMoney"/>, even a change of 0.</summary>
    public static event Action? MoneyAction;

    /// <summary>The balance: the stored value, or 100 on a fresh install.</summary>
    public static int GetCois()
    {
        var store = GamePlatform.Store;
        // A key of another type reads as the default (the store logs the mismatch), like a fresh install.
        var stored = store.GetInt(CONIS, money);
        if (stored < 0)
        {
            // Nothing the game does stores a debt; a damaged store must not make the shop think coins are owed.
            GamePlatform.World.Log.Error($"wallet: the stored balance {stored} is below zero; it counts as 0");
            return 0;
        }

        return stored;
    }

    /// <summary>Stores the balance as given; raises nothing.</summary>
    public static void SaveCoins(int value) => GamePlatform.Store.SetInt(CONIS, value);

    /// <summary>Adds a signed amount to the balance, stores it and raises <see cref="MoneyAction"/>.</summary>
    public static void ChangeMoney(int value)
    {
        // Summed wide and held inside 0 .. int.MaxValue: a big prize must not wrap round into a debt, and a
        // spend the caller failed to check must not leave a negative balance behind.
        var wanted = (long)GetCois() + value;
        var next = (int)Math.Clamp(wanted, 0L, int.MaxValue);
        if (next != wanted)
        {
            GamePlatform.World.Log.Error($"wallet: a change of {value} would make the balance {wanted}; it is kept at {next}");
        }

        SaveCoins(next);
        MoneyAction?.Invoke();
    }

    internal static void ResetStatics()
    {
        ISQX = false;
        OneGame = true;
        CheckpointCount = 0;
        AgainCount = 0;
        LuckCount = 0;
        MoneyAction = null;
    }
}
