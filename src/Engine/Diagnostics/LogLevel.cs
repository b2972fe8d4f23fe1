namespace Engine.Diagnostics;

/// <summary>The levels of the console log. Warning carries what the libraries underneath (Raylib) mark as such.</summary>
public enum LogLevel
{
    Info,
    Error,
    Warning,
}
