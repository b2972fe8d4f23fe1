using Tilefall.platform.java;

namespace Tilefall.platform;

/// <summary>
/// A reference to an object on the Java side. Arguments cross as Java values: an int as int, a bool as
/// boolean, a string as String, a Java object or callback proxy as itself. A method the object does not
/// have, or arguments of the wrong types, throw <see cref="AndroidJavaException"/>.
/// </summary>
public sealed class AndroidJavaObject
{
    /// <summary>Creates an object of the named Java class with the given constructor arguments.</summary>
    public AndroidJavaObject(string className, params object?[] args)
    {
        var type = JavaBridge.FindClass(className);
        Java = JavaBridge.Construct(type, className, JavaBridge.ToJava(args));
    }

    internal AndroidJavaObject(JavaObject java)
    {
        Java = java;
    }

    /// <summary>The object on the other side; for the desktop stand-ins and their tests.</summary>
    internal JavaObject Java { get; }

    /// <summary>Calls a method that returns nothing.</summary>
    public void Call(string methodName, params object?[] args) =>
        JavaBridge.CallInstance(Java, methodName, JavaBridge.ToJava(args), typeof(void));

    /// <summary>Calls a method returning int, bool or string.</summary>
    public T Call<T>(string methodName, params object?[] args)
    {
        var value = JavaBridge.CallInstance(Java, methodName, JavaBridge.ToJava(args), typeof(T));
        return (T)value!;
    }

    /// <summary>Java's text form of the object (its toString).</summary>
    public override string ToString() => Java.ToString() ?? string.Empty;
}
