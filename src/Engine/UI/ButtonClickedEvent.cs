using Engine.Diagnostics;

namespace Engine.UI;

/// <summary>
/// The click event of a <see cref="Button"/>. Listeners set up by scene data are persistent and survive
/// <see cref="RemoveAllListeners"/>; the screens' code clears its own listeners and adds its handler again.
/// </summary>
public sealed class ButtonClickedEvent
{
    private readonly ListenerList<Action> _listeners = new();

    /// <summary>Where a failing listener is reported; set by the owning button.</summary>
    internal Log? Log { get; set; }

    internal string Owner { get; set; } = "a button";

    /// <summary>Number of listeners, persistent ones included.</summary>
    public int ListenerCount => _listeners.Count;

    /// <summary>Adds a listener the way scene data does: <see cref="RemoveAllListeners"/> leaves it in place.</summary>
    public void AddPersistentListener(Action listener) => _listeners.AddPersistent(listener);

    public void AddListener(Action listener) => _listeners.Add(listener);

    /// <summary>Removes a listener added with <see cref="AddListener"/>.</summary>
    public void RemoveListener(Action? listener) => _listeners.Remove(listener);

    /// <summary>Removes every listener added in code; persistent listeners stay.</summary>
    public void RemoveAllListeners() => _listeners.RemoveAll();

    /// <summary>Calls every listener in order, persistent ones first. A listener that throws is logged and the rest still run.</summary>
    public void Invoke()
    {
        var listeners = _listeners.Snapshot();
        for (var i = 0; i < listeners.Length; i++)
        {
            try
            {
                listeners[i]();
            }
            catch (Exception ex)
            {
                ListenerList<Action>.Report(Log, Owner, ex);
            }
        }
    }
}
