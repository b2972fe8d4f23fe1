using System.Diagnostics.CodeAnalysis;
using System.Reflection;
using Engine.Core;
using Engine.Diagnostics;
using Tilefall.platform.java;

namespace Tilefall.platform;

/// <summary>
/// A game object that implements a Java interface. When the Java side calls a method of the interface, the
/// proxy's method of the same name with matching argument types runs, with the same arguments.
/// </summary>
/// <remarks>
/// The Java side may call from any thread. The method is looked up at once, so a call the proxy cannot take
/// fails back to the caller, and then the call is handed to the main thread: the game's handler runs there,
/// in the next frame, in the order the calls arrived.
/// </remarks>
// The handlers are found by name when the Java side calls; the annotation keeps them, in every subclass, in
// an ahead-of-time compiled build.
[DynamicallyAccessedMembers(DynamicallyAccessedMemberTypes.PublicMethods | DynamicallyAccessedMemberTypes.NonPublicMethods)]
public abstract class AndroidJavaProxy : IJavaCallback
{
    private readonly MainThreadQueue _mainThread;

    /// <summary>A proxy for the named Java interface, answering on the running world's main thread.</summary>
    protected AndroidJavaProxy(string javaInterface)
    {
        ArgumentException.ThrowIfNullOrEmpty(javaInterface);
        JavaInterface = javaInterface;
        World = GamePlatform.World;
        _mainThread = World.MainThread;
    }

    public string JavaInterface { get; }

    /// <summary>The world whose main thread runs the handlers.</summary>
    protected World World { get; }

    protected Log Log => World.Log;

    /// <summary>Called by the Java side, on any thread.</summary>
    public void Invoke(string methodName, params object?[] args)
    {
        ArgumentNullException.ThrowIfNull(methodName);
        var values = args is null ? [] : (object?[])args.Clone();
        var method = Find(methodName, values)
            ?? throw new AndroidJavaException($"java.lang.NoSuchMethodError: {GetType().Name} ({JavaInterface}) has no method {methodName}({JavaBridge.Signature(values)})");
        _mainThread.Post(() => Run(method, values));
    }

    public override string ToString() => GetType().Name + " implementing " + JavaInterface;

    private void Run(MethodInfo method, object?[] args)
    {
        try
        {
            method.Invoke(this, args);
        }
        catch (TargetInvocationException ex) when (ex.InnerException is { } inner)
        {
            Log.Error($"Exception in {GetType().Name}.{method.Name}, a callback of {JavaInterface}", inner);
        }
    }

    private MethodInfo? Find(string name, object?[] args)
    {
        foreach (var m in GetType().GetMethods(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic))
        {
            if (!string.Equals(m.Name, name, StringComparison.Ordinal) || m.IsSpecialName || m.DeclaringType == typeof(AndroidJavaProxy) || m.DeclaringType == typeof(object))
            {
                continue;
            }

            var parameters = m.GetParameters();
            if (parameters.Length != args.Length)
            {
                continue;
            }

            var ok = true;
            for (var i = 0; i < parameters.Length && ok; i++)
            {
                var type = parameters[i].ParameterType;
                ok = args[i] is null ? !type.IsValueType : type == args[i]!.GetType();
            }

            if (ok)
            {
                return m;
            }
        }

        return null;
    }
}
