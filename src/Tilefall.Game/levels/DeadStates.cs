namespace Tilefall.levels;

/// <summary>
/// Positions a search has proven to be lost, each as a 128-bit key of the player's tile and the tiles that
/// have fallen. Two ways to the same tile over the same fallen tiles leave the same board, so a board split
/// into rooms joined at single tiles is searched once per room rather than once per way through the rooms
/// before it. Open addressing over two arrays; it grows to a cap and past that simply keeps what it has (a
/// missed key only costs the search again, never a wrong answer).
/// </summary>
internal sealed class DeadStates
{
    private readonly int _maxSlots;
    private ulong[] _low;
    private ulong[] _high;
    private int _count;

    public DeadStates(int initialSlots, int maxSlots)
    {
        _maxSlots = Math.Max(16, (int)System.Numerics.BitOperations.RoundUpToPowerOf2((uint)maxSlots));
        var slots = Math.Min(_maxSlots, Math.Max(16, (int)System.Numerics.BitOperations.RoundUpToPowerOf2((uint)initialSlots)));
        _low = new ulong[slots];
        _high = new ulong[slots];
    }

    public int Count => _count;

    // A key of 0 marks an empty slot, so keys always have their lowest bit set.
    public bool Contains(ulong low, ulong high)
    {
        low |= 1;
        var mask = _low.Length - 1;
        for (var i = (int)(high ^ (low >> 17)) & mask; ; i = (i + 1) & mask)
        {
            var at = _low[i];
            if (at == 0)
            {
                return false;
            }

            if (at == low && _high[i] == high)
            {
                return true;
            }
        }
    }

    public void Add(ulong low, ulong high)
    {
        if ((_count + 1) * 2 > _low.Length)
        {
            if (_low.Length >= _maxSlots)
            {
                return;
            }

            Grow();
        }

        if (Insert(_low, _high, low | 1, high))
        {
            _count++;
        }
    }

    private void Grow()
    {
        var low = new ulong[_low.Length * 2];
        var high = new ulong[_high.Length * 2];
        for (var i = 0; i < _low.Length; i++)
        {
            if (_low[i] != 0)
            {
                Insert(low, high, _low[i], _high[i]);
            }
        }

        _low = low;
        _high = high;
    }

    private static bool Insert(ulong[] lows, ulong[] highs, ulong low, ulong high)
    {
        var mask = lows.Length - 1;
        for (var i = (int)(high ^ (low >> 17)) & mask; ; i = (i + 1) & mask)
        {
            if (lows[i] == 0)
            {
                lows[i] = low;
                highs[i] = high;
                return true;
            }

            if (lows[i] == low && highs[i] == high)
            {
                return false;
            }
        }
    }
}
