namespace Engine.Platform;

/// <summary>Keeps the links it is asked to open instead of opening them; for tests and headless runs.</summary>
public sealed class RecordingUrlOpener : IUrlOpener
{
    private readonly Lock _gate = new();
    private readonly List<string> _opened = [];

    /// <summary>A copy of the links opened so far, oldest first.</summary>
    public IReadOnlyList<string> Opened
    {
        get
        {
            lock (_gate)
            {
                return [.. _opened];
            }
        }
    }

    public bool Open(string url)
    {
        lock (_gate)
        {
            _opened.Add(url);
        }

        return true;
    }
}
