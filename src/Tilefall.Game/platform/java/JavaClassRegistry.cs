using System.Reflection;

namespace Tilefall.platform.java;

/// <summary>
/// The Java side's classes by their Java names: every stand-in marked with <see cref="JavaClassAttribute"/>,
/// plus any a test registers. Also keeps every Java-side object made through the bridge, in order.
/// </summary>
public static class JavaClassRegistry
{
    private static readonly Lock Gate = new();
    private static readonly Dictionary<string, Type> Shipped = ScanShipped();
    private static readonly Dictionary<string, Type> Classes = new(Shipped, StringComparer.Ordinal);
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
    public static void Register(string javaName, Type type)
    {
        ArgumentException.ThrowIfNullOrEmpty(javaName);
        ArgumentNullException.ThrowIfNull(type);
        if (!typeof(JavaObject).IsAssignableFrom(type))
        {
            throw new ArgumentException($"{type.Name} is not a Java-side class", nameof(type));
        }

        lock (Gate)
        {
            Classes[javaName] = type;
        }
    }

    /// <summary>The class registered under a Java name, or null.</summary>
    public static Type? Find(string javaName)
    {
        lock (Gate)
        {
            return Classes.TryGetValue(javaName, out var type) ? type : null;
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
                if (registered == type)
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

    private static Dictionary<string, Type> ScanShipped()
    {
        var found = new Dictionary<string, Type>(StringComparer.Ordinal);
        foreach (var type in typeof(JavaClassRegistry).Assembly.GetTypes())
        {
            var attribute = type.GetCustomAttribute<JavaClassAttribute>();
            if (attribute is not null && typeof(JavaObject).IsAssignableFrom(type))
            {
                found[attribute.Name] = type;
            }
        }

        return found;
    }
}
