namespace Engine.Diagnostics;

/// <summary>The two levels of the console log.</summary>
public enum LogLevel
{
    Info,
    Error,
}
