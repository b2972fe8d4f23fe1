using System.Diagnostics.CodeAnalysis;
using System.Reflection;

namespace Tilefall.platform.java;

/// <summary>
/// The Java side's classes by their Java names: the stand-ins listed in <see cref="ShippedTypes"/>, each under
/// its <see cref="JavaClassAttribute"/> name, plus any a test registers. Also keeps every Java-side object made
/// through the bridge, in order.
/// </summary>
/// <remarks>
/// The list is written out rather than found by scanning the assembly, so an ahead-of-time compiled build
/// keeps these classes and the members the bridge calls on them. A test holds the list to the attributes.
/// </remarks>
public static class JavaClassRegistry
{
    /// <summary>Every shipped stand-in of a Java class.</summary>
    internal static readonly JavaClass[] ShippedTypes =
    [
        new(typeof(GameActivity)),
        new(typeof(GamePlayer)),
        new(typeof(StatisticsLaunchActivity)),
        new(typeof(AdSdkActivity)),
    ];

    private static readonly Lock Gate = new();
    private static readonly Dictionary<string, JavaClass> Shipped = ByName(ShippedTypes);
    private static readonly Dictionary<string, JavaClass> Classes = new(Shipped, StringComparer.Ordinal);
    private static readonly List<JavaObject> CreatedObjects = [];

    /// <summary>The Java-side objects the bridge has constructed, oldest first.</summary>
    public static IReadOnlyList<JavaObject> Created
    {
        get
        {
            lock (Gate)
            {
                return [.. CreatedObjects];
            }
        }
    }

    /// <summary>Puts a class under a Java name, in place of any before it.</summary>
    public static void Register(string javaName, [DynamicallyAccessedMembers(JavaObject.BridgeMembers)] Type type)
    {
        ArgumentException.ThrowIfNullOrEmpty(javaName);
        ArgumentNullException.ThrowIfNull(type);
        if (!typeof(JavaObject).IsAssignableFrom(type))
        {
            throw new ArgumentException($"{type.Name} is not a Java-side class", nameof(type));
        }

        lock (Gate)
        {
            Classes[javaName] = new JavaClass(type);
        }
    }

    /// <summary>The class registered under a Java name, or null.</summary>
    [return: DynamicallyAccessedMembers(JavaObject.BridgeMembers)]
    public static Type? Find(string javaName)
    {
        lock (Gate)
        {
            return Classes.TryGetValue(javaName, out var entry) ? entry.Type : null;
        }
    }

    /// <summary>The Java name of a stand-in class (its attribute's, else the name it was registered under).</summary>
    public static string NameOf(Type type)
    {
        ArgumentNullException.ThrowIfNull(type);
        var attribute = type.GetCustomAttribute<JavaClassAttribute>();
        if (attribute is not null)
        {
            return attribute.Name;
        }

        lock (Gate)
        {
            foreach (var (name, registered) in Classes)
            {
                if (registered.Type == type)
                {
                    return name;
                }
            }
        }

        return type.Name;
    }

    /// <summary>The Java-side objects of one class the bridge has constructed, oldest first.</summary>
    public static List<JavaObject> CreatedOf(string javaName)
    {
        var found = new List<JavaObject>();
        foreach (var obj in Created)
        {
            if (string.Equals(obj.JavaClassName, javaName, StringComparison.Ordinal))
            {
                found.Add(obj);
            }
        }

        return found;
    }

    internal static void Track(JavaObject obj)
    {
        lock (Gate)
        {
            CreatedObjects.Add(obj);
        }
    }

    internal static void ResetStatics()
    {
        lock (Gate)
        {
            Classes.Clear();
            foreach (var (name, type) in Shipped)
            {
                Classes[name] = type;
            }

            CreatedObjects.Clear();
        }
    }

    private static Dictionary<string, JavaClass> ByName(JavaClass[] classes)
    {
        var found = new Dictionary<string, JavaClass>(StringComparer.Ordinal);
        foreach (var entry in classes)
        {
            var attribute = entry.Type.GetCustomAttribute<JavaClassAttribute>()
                ?? throw new InvalidOperationException($"{entry.Type.Name} is listed as a Java class but has no [JavaClass] name");
            found[attribute.Name] = entry;
        }

        return found;
    }

    /// <summary>A Java-side class with the members the bridge reaches by name kept for reflection.</summary>
    internal sealed class JavaClass([DynamicallyAccessedMembers(JavaObject.BridgeMembers)] Type type)
    {
        [DynamicallyAccessedMembers(JavaObject.BridgeMembers)]
        public Type Type { get; } = type;
    }
}
