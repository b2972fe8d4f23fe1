namespace Tilefall.platform;

/// <summary>
/// A Java exception that came back across the Android bridge: a class or method the Java side does not have,
/// arguments of the wrong Java types, or an exception thrown by the Java method itself.
/// </summary>
public sealed class AndroidJavaException : Exception
{
    public AndroidJavaException()
    {
    }

    public AndroidJavaException(string message)
        : base(message)
    {
    }

    public AndroidJavaException(string message, Exception innerException)
        : base(message, innerException)
    {
    }
}
