using Engine.Diagnostics;

namespace Engine.UI;

/// <summary>
/// The value-changed event of a <see cref="Slider"/>, given the new value. Listeners follow the same rules as
/// <see cref="ButtonClickedEvent"/>: persistent ones survive <see cref="RemoveAllListeners"/>.
/// </summary>
public sealed class SliderValueChangedEvent
{
    private readonly ListenerList<Action<float>> _listeners = new();

    internal Log? Log { get; set; }

    internal string Owner { get; set; } = "a slider";

    /// <summary>Number of listeners, persistent ones included.</summary>
    public int ListenerCount => _listeners.Count;

    /// <summary>Adds a listener the way scene data does: <see cref="RemoveAllListeners"/> leaves it in place.</summary>
    public void AddPersistentListener(Action<float> listener) => _listeners.AddPersistent(listener);

    public void AddListener(Action<float> listener) => _listeners.Add(listener);

    /// <summary>Removes a listener added with <see cref="AddListener"/>.</summary>
    public void RemoveListener(Action<float>? listener) => _listeners.Remove(listener);

    /// <summary>Removes every listener added in code; persistent listeners stay.</summary>
    public void RemoveAllListeners() => _listeners.RemoveAll();

    /// <summary>Calls every listener with the value, persistent ones first; a listener that throws is logged.</summary>
    public void Invoke(float value)
    {
        var listeners = _listeners.Snapshot();
        for (var i = 0; i < listeners.Length; i++)
        {
            try
            {
                listeners[i](value);
            }
            catch (Exception ex)
            {
                ListenerList<Action<float>>.Report(Log, Owner, ex);
            }
        }
    }
}
