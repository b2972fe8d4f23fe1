using System.Diagnostics.CodeAnalysis;
using Tilefall.platform.java;

namespace Tilefall.platform;

/// <summary>A handle to a Java class, for its static fields and static methods.</summary>
public sealed class AndroidJavaClass
{
    [DynamicallyAccessedMembers(JavaObject.BridgeMembers)]
    private readonly Type _type;

    /// <summary>Finds the class; an unknown name throws <see cref="AndroidJavaException"/>.</summary>
    public AndroidJavaClass(string className)
    {
        ClassName = className;
        _type = JavaBridge.FindClass(className);
    }

    public string ClassName { get; }

    /// <summary>Reads a static field: an int, bool or string, or a Java object (null when the field holds none).</summary>
    public T GetStatic<T>(string fieldName) => JavaBridge.GetStatic<T>(_type, ClassName, fieldName);

    public void CallStatic(string methodName, params object?[] args) =>
        JavaBridge.CallStatic(_type, ClassName, methodName, JavaBridge.ToJava(args), typeof(void));

    public T CallStatic<T>(string methodName, params object?[] args) =>
        (T)JavaBridge.CallStatic(_type, ClassName, methodName, JavaBridge.ToJava(args), typeof(T))!;

    public override string ToString() => ClassName;
}
