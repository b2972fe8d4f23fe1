namespace Tilefall.levels;

/// <summary>
/// A set of positions, each a 128-bit key of the player's tile and the tiles that have fallen: the ones a
/// search has proven lost, or (while turns are counted) won. Two ways to the same tile over the same fallen
/// tiles leave the same board, so a board split into rooms joined at single tiles is searched once per room
/// rather than once per way through the rooms before it. Open addressing; it grows to a cap and past that
/// simply keeps what it has (a missed key only costs the search again, never a wrong answer).
/// </summary>
/// <remarks>
/// The slots are kept in chunks of 64 KB, under the size the runtime puts on its large-object heap: a measure
/// makes several of these and drops them, and large objects would only go again in a full collection.
/// </remarks>
internal sealed class DeadStates
{
    private const int ChunkShift = 12;
    private const int ChunkSlots = 1 << ChunkShift;

    private readonly int _maxSlots;
    private ulong[][] _chunks;
    private int _slots;
    private int _count;

    public DeadStates(int initialSlots, int maxSlots)
    {
        _maxSlots = Math.Max(16, (int)System.Numerics.BitOperations.RoundUpToPowerOf2((uint)maxSlots));
        _slots = Math.Min(_maxSlots, Math.Max(16, (int)System.Numerics.BitOperations.RoundUpToPowerOf2((uint)initialSlots)));
        _chunks = NewChunks(_slots);
    }

    public int Count => _count;

    // A key of 0 marks an empty slot, so keys always have their lowest bit set.
    public bool Contains(ulong low, ulong high)
    {
        low |= 1;
        var mask = _slots - 1;
        for (var i = (int)(high ^ (low >> 17)) & mask; ; i = (i + 1) & mask)
        {
            var chunk = _chunks[i >> ChunkShift];
            var at = (i & (ChunkSlots - 1)) * 2;
            if (chunk[at] == 0)
            {
                return false;
            }

            if (chunk[at] == low && chunk[at + 1] == high)
            {
                return true;
            }
        }
    }

    public void Add(ulong low, ulong high)
    {
        if ((_count + 1) * 2 > _slots)
        {
            if (_slots >= _maxSlots)
            {
                return;
            }

            Grow();
        }

        if (Insert(_chunks, _slots, low | 1, high))
        {
            _count++;
        }
    }

    private static ulong[][] NewChunks(int slots)
    {
        var chunks = new ulong[Math.Max(1, slots / ChunkSlots)][];
        for (var i = 0; i < chunks.Length; i++)
        {
            chunks[i] = new ulong[2 * Math.Min(slots, ChunkSlots)];
        }

        return chunks;
    }

    private void Grow()
    {
        var slots = _slots * 2;
        var chunks = NewChunks(slots);
        foreach (var chunk in _chunks)
        {
            for (var at = 0; at < chunk.Length; at += 2)
            {
                if (chunk[at] != 0)
                {
                    Insert(chunks, slots, chunk[at], chunk[at + 1]);
                }
            }
        }

        _chunks = chunks;
        _slots = slots;
    }

    private static bool Insert(ulong[][] chunks, int slots, ulong low, ulong high)
    {
        var mask = slots - 1;
        for (var i = (int)(high ^ (low >> 17)) & mask; ; i = (i + 1) & mask)
        {
            var chunk = chunks[i >> ChunkShift];
            var at = (i & (ChunkSlots - 1)) * 2;
            if (chunk[at] == 0)
            {
                chunk[at] = low;
                chunk[at + 1] = high;
                return true;
            }

            if (chunk[at] == low && chunk[at + 1] == high)
            {
                return false;
            }
        }
    }
}
