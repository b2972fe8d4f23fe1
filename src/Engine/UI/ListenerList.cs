using Engine.Diagnostics;

namespace Engine.UI;

/// <summary>
/// The listeners of one widget event: the persistent ones that scene data set up, then those added in code.
/// A raise works on a snapshot, so a listener may add or remove listeners (or clear them) while it runs;
/// the snapshot is rebuilt only after a change, so raising allocates nothing.
/// </summary>
internal sealed class ListenerList<T>
    where T : Delegate
{
    private readonly List<T> _persistent = [];
    private readonly List<T> _runtime = [];
    private T[] _snapshot = [];
    private bool _dirty;

    public int Count => _persistent.Count + _runtime.Count;

    public void AddPersistent(T listener)
    {
        ArgumentNullException.ThrowIfNull(listener);
        _persistent.Add(listener);
        _dirty = true;
    }

    public void Add(T listener)
    {
        ArgumentNullException.ThrowIfNull(listener);
        _runtime.Add(listener);
        _dirty = true;
    }

    public void Remove(T? listener)
    {
        if (listener is not null && _runtime.Remove(listener))
        {
            _dirty = true;
        }
    }

    public void RemoveAll()
    {
        if (_runtime.Count > 0)
        {
            _runtime.Clear();
            _dirty = true;
        }
    }

    /// <summary>The listeners to call now, persistent ones first.</summary>
    public T[] Snapshot()
    {
        if (_dirty)
        {
            var all = new T[_persistent.Count + _runtime.Count];
            _persistent.CopyTo(all, 0);
            _runtime.CopyTo(all, _persistent.Count);
            _snapshot = all;
            _dirty = false;
        }

        return _snapshot;
    }

    /// <summary>Reports a listener's exception to the log of the widget's world, or passes it on when there is none.</summary>
    public static void Report(Log? log, string what, Exception ex)
    {
        if (log is null)
        {
            throw new InvalidOperationException("A listener of " + what + " failed", ex);
        }

        log.Error("Exception in a listener of " + what, ex);
    }
}
