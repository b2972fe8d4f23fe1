namespace Tilefall.platform.java;

/// <summary>
/// How the Java side sees a callback proxy of the game: an object implementing a Java interface, whose
/// methods it may call by name from any thread.
/// </summary>
public interface IJavaCallback
{
    /// <summary>The Java interface the proxy implements.</summary>
    string JavaInterface { get; }

    /// <summary>Calls the interface method; throws <see cref="AndroidJavaException"/> when the proxy has no such method.</summary>
    void Invoke(string methodName, params object?[] args);
}
