namespace Tilefall.levels;

/// <summary>What loading the current level found: which file was asked for, its text, and its rows.</summary>
public sealed class LevelLoad
{
    internal LevelLoad(long number, string resourceName, string? text, string[]? rows, string? failure, bool missing)
    {
        Missing = missing;
        Number = number;
        ResourceName = resourceName;
        Text = text;
        Rows = rows;
        Failure = failure;
    }

    /// <summary>The level number asked for: the stored counter + 1.</summary>
    public long Number { get; }

    /// <summary>"Level" + <see cref="Number"/>.</summary>
    public string ResourceName { get; }

    /// <summary>The resource's text; null when there was none.</summary>
    public string? Text { get; }

    /// <summary>The rows to build; null when the level could not be loaded.</summary>
    public string[]? Rows { get; }

    /// <summary>Why no rows were loaded; null on success.</summary>
    public string? Failure { get; }

    public bool Loaded => Rows is not null;

    /// <summary>True when there is no file of that name at all, as past the last level; false for a file that
    /// is there but damaged, and for a counter that names no level.</summary>
    public bool Missing { get; }
}
