using System.Diagnostics.CodeAnalysis;
using System.Globalization;

namespace Tilefall.platform.java;

/// <summary>
/// An object on the Java side of the bridge. It keeps the calls the bridge made on it, in order, so the
/// desktop build (and its tests) can see what crossed the boundary.
/// </summary>
/// <remarks>The bridge finds constructors, methods and static properties by name; the annotation keeps them on
/// every Java-side class in an ahead-of-time compiled build.</remarks>
[DynamicallyAccessedMembers(BridgeMembers)]
public abstract class JavaObject
{
    /// <summary>What of a Java-side class the bridge reaches by reflection.</summary>
    public const DynamicallyAccessedMemberTypes BridgeMembers =
        DynamicallyAccessedMemberTypes.PublicConstructors | DynamicallyAccessedMemberTypes.PublicMethods | DynamicallyAccessedMemberTypes.PublicProperties;

    private static int _nextId = 0x1b6d3586;
    private readonly List<JavaCall> _calls = [];
    private readonly int _id = Interlocked.Increment(ref _nextId);

    /// <summary>The Java name of this object's class.</summary>
    public string JavaClassName => JavaClassRegistry.NameOf(GetType());

    /// <summary>The calls made on this object through the bridge, oldest first.</summary>
    public IReadOnlyList<JavaCall> Calls
    {
        get
        {
            lock (_calls)
            {
                return [.. _calls];
            }
        }
    }

    /// <summary>Java's default text form: the class name and an identity number.</summary>
    public override string ToString() => JavaClassName + "@" + _id.ToString("x", CultureInfo.InvariantCulture);

    internal void RecordCall(string method, object?[] args)
    {
        lock (_calls)
        {
            _calls.Add(new JavaCall(method, [.. args]));
        }
    }
}
