namespace Engine.Storage;

// Joining the changes made while the file could not be read or written with what it holds once it can be read.
public sealed partial class PreferencesStore
{
    // What each key waiting to be saved held before this session changed it (null: it was missing); an added
    // number's change is counted from there.
    private readonly Dictionary<string, Entry?> _baseline = new(StringComparer.Ordinal);

    private IReadOnlyDictionary<string, PreferenceMerge> _merges = new Dictionary<string, PreferenceMerge>();

    /// <summary>
    /// How each key is merged when changes made while the file could not be read (or written) are saved after it
    /// has been read; a key not named here takes this session's value.
    /// </summary>
    public IReadOnlyDictionary<string, PreferenceMerge> Merges
    {
        get
        {
            lock (_gate)
            {
                return _merges;
            }
        }

        set
        {
            ArgumentNullException.ThrowIfNull(value);
            lock (_gate)
            {
                _merges = value;
            }
        }
    }

    // Called before a key's value changes while changes wait for the file.
    private void RememberBaseline(string key)
    {
        if (_reopenForWrites && !_baseline.ContainsKey(key))
        {
            _baseline[key] = _cache.TryGetValue(key, out var old) ? old : null;
        }
    }

    // The file has just been read into `stored`: the cache becomes what it holds, with each key this session changed
    // merged by its rule. A session that deleted every key keeps only what it has now.
    private void MergeWith(Dictionary<string, Entry> stored)
    {
        if (_clearUnsaved)
        {
            return;
        }

        var session = new Dictionary<string, Entry>(_cache, StringComparer.Ordinal);
        _cache.Clear();
        foreach (var (key, entry) in stored)
        {
            _cache[key] = entry;
        }

        foreach (var key in _unsaved)
        {
            stored.TryGetValue(key, out var onDisk);
            var had = stored.ContainsKey(key);
            var merged = Merge(key, had ? onDisk : null, _baseline.GetValueOrDefault(key), session.TryGetValue(key, out var now) ? now : null);
            if (merged is { } value)
            {
                _cache[key] = value;
            }
            else
            {
                _cache.Remove(key);
            }

            // What is on disk now has this session's change in it: a later merge counts from there.
            _baseline[key] = had ? onDisk : null;
        }
    }

    private Entry? Merge(string key, Entry? stored, Entry? before, Entry? now)
    {
        var rule = _merges.GetValueOrDefault(key, PreferenceMerge.Latest);
        if (now is not { Type: EntryType.Int } session || rule.Kind == PreferenceMergeKind.Latest)
        {
            return now;
        }

        var storedInt = stored is { Type: EntryType.Int } s ? s.Int : (int?)null;
        if (rule.Kind == PreferenceMergeKind.Larger)
        {
            return storedInt is { } larger && larger > session.Int ? stored : now;
        }

        if (rule.Kind == PreferenceMergeKind.Smaller)
        {
            return storedInt is { } smaller && smaller < session.Int ? stored : now;
        }

        var start = before is { Type: EntryType.Int } b ? b.Int : rule.AbsentValue;
        var total = (long)(storedInt ?? rule.AbsentValue) + session.Int - start;
        return session with { Int = (int)Math.Clamp(total, int.MinValue, int.MaxValue) };
    }
}
