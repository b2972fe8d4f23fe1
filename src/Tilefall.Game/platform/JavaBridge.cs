/*
 * Carries calls from the AndroidJavaClass and AndroidJavaObject wrappers to the C# types that play
 * the Java classes, using reflection. The wrappers get a type from FindClass and pass arguments
 * through ToJava before they construct or call anything. Construct, CallInstance and CallStatic
 * then look for a member whose signature fits, and Run invokes it and translates what it throws.
 * Static fields go through GetStatic and FromJava instead. No state is kept here: new objects are
 * handed to JavaClassRegistry, and instance calls are recorded on their target.
 */
using System.Diagnostics.CodeAnalysis;
using System.Reflection;
using System.Text;
using Tilefall.platform.java;

namespace Tilefall.platform;

/// <summary>
/// What happens at the boundary: game values become Java values (int, boolean, String, an object, a proxy),
/// a method is found by name and Java argument types, and whatever the Java side throws comes back as an
/// <see cref="AndroidJavaException"/>. Messages name types, never argument values: keys cross this bridge.
/// </summary>
internal static class JavaBridge
{
    private const BindingFlags InstanceMethods = BindingFlags.Public | BindingFlags.Instance;
    /// <summary>
    /// Without FlattenHierarchy, statics inherited from a base class are not found; a static must
    /// be declared on the class itself.
    /// </summary>
    private const BindingFlags StaticMembers = BindingFlags.Public | BindingFlags.Static;

    /// <summary>
    /// The annotation on the result keeps the members that are later looked up by name in a trimmed
    /// build, so a type should reach the other methods with it intact.
    /// </summary>
    [return: DynamicallyAccessedMembers(JavaObject.BridgeMembers)]
    public static Type FindClass(string className)
    {
        ArgumentNullException.ThrowIfNull(className);
        return JavaClassRegistry.Find(className) ?? throw new AndroidJavaException("java.lang.ClassNotFoundException: " + className);
    }

    /// <summary>
    /// Unwraps each AndroidJavaObject to its JavaObject, because Accepts compares against
    /// JavaObject types. The results go into a separate array, so the caller's is not altered; a
    /// float, for example, throws before any method is looked up.
    /// </summary>
    public static object?[] ToJava(object?[]? args)
    {
        if (args is null || args.Length == 0)
        {
            return [];
        }

        var converted = new object?[args.Length];
        for (var i = 0; i < args.Length; i++)
        {
            converted[i] = args[i] switch
            {
                null => null,
                int or bool or string => args[i],
                AndroidJavaObject obj => obj.Java,
                AndroidJavaProxy proxy => proxy,
                _ => throw new AndroidJavaException($"an argument of type {args[i]!.GetType().Name} cannot be passed to Java (int, bool, string, Java objects and proxies can)"),
            };
        }

        return converted;
    }

    public static JavaObject Construct([DynamicallyAccessedMembers(JavaObject.BridgeMembers)] Type type, string className, object?[] args)
    {
        foreach (var ctor in type.GetConstructors(BindingFlags.Public | BindingFlags.Instance))
        {
            if (Matches(ctor.GetParameters(), args))
            {
                // Tracking comes after the constructor returns, so an object whose constructor
                // throws is never registered. "<init>" is the JVM's name for a constructor and
                // only serves the error text.
                var obj = (JavaObject)Run(() => ctor.Invoke(args), className, "<init>")!;
                JavaClassRegistry.Track(obj);
                return obj;
            }
        }

        throw new AndroidJavaException($"java.lang.NoSuchMethodError: no constructor {className}({Signature(args)})");
    }

    public static object? CallInstance(JavaObject target, string method, object?[] args, Type returns)
    {
        var found = Resolve(target.GetType(), method, args, returns, isStatic: false)
            ?? throw NoSuchMethod(target.JavaClassName, method, args, returns);
        // Recorded after the lookup and before the run: a call that throws inside the method is
        // still on record, while one that matches no method is not.
        target.RecordCall(method, args);
        return Run(() => found.Invoke(target, args), target.JavaClassName, method);
    }

    /// <summary>
    /// There is no target object here, so unlike CallInstance nothing is recorded. A void method
    /// yields null.
    /// </summary>
    public static object? CallStatic([DynamicallyAccessedMembers(JavaObject.BridgeMembers)] Type type, string className, string method, object?[] args, Type returns)
    {
        var found = Resolve(type, method, args, returns, isStatic: true)
            ?? throw NoSuchMethod(className, method, args, returns);
        return Run(() => found.Invoke(null, args), className, method);
    }

    public static T GetStatic<T>([DynamicallyAccessedMembers(JavaObject.BridgeMembers)] Type type, string className, string field)
    {
        // A Java static field is played by a public static property, so a plain C# field of that
        // name is not found.
        var property = type.GetProperty(field, StaticMembers);
        if (property is null || !property.CanRead)
        {
            throw new AndroidJavaException($"java.lang.NoSuchFieldError: no static field {className}.{field}");
        }

        var value = Run(() => property.GetValue(null), className, field);
        return FromJava<T>(value, property.PropertyType, className + "." + field);
    }

    /// <summary>
    /// Judges by the declared type, not the value, so a null string or object comes back as null,
    /// while asking for bool from an int property throws even though a value was read.
    /// </summary>
    public static T FromJava<T>(object? value, Type declared, string what)
    {
        if (typeof(T) == typeof(AndroidJavaObject) && typeof(JavaObject).IsAssignableFrom(declared))
        {
            // The step through object is needed because the compiler allows no direct cast from a
            // class to an unconstrained T.
            return (T)(object?)(value is JavaObject obj ? new AndroidJavaObject(obj) : null)!;
        }

        if (typeof(T) == declared && (declared == typeof(int) || declared == typeof(bool) || declared == typeof(string)))
        {
            return (T)value!;
        }

        throw new AndroidJavaException($"java.lang.NoSuchFieldError: {what} is {JavaName(declared)}, not {JavaName(typeof(T))}");
    }

    /// <summary>
    /// The return type must be equal, with no conversion: Call&lt;bool&gt; on a method returning
    /// int finds nothing. IsSpecialName keeps property accessors out. If a null argument fits
    /// several overloads, the first one reflection lists wins.
    /// </summary>
    private static MethodInfo? Resolve([DynamicallyAccessedMembers(JavaObject.BridgeMembers)] Type type, string name, object?[] args, Type returns, bool isStatic)
    {
        var methods = isStatic ? type.GetMethods(StaticMembers) : type.GetMethods(InstanceMethods);
        foreach (var m in methods)
        {
            if (string.Equals(m.Name, name, StringComparison.Ordinal) && m.ReturnType == returns && !m.IsSpecialName && Matches(m.GetParameters(), args))
            {
                return m;
            }
        }

        return null;
    }

    private static bool Matches(ParameterInfo[] parameters, object?[] args)
    {
        // Comparing the counts first keeps args[i] in range below; optional and params parameters
        // get no special treatment.
        if (parameters.Length != args.Length)
        {
            return false;
        }

        for (var i = 0; i < parameters.Length; i++)
        {
            if (!Accepts(parameters[i], args[i]))
            {
                return false;
            }
        }

        return true;
    }

    /// <summary>
    /// Null fits strings, Java objects and callbacks but not int or bool. A parameter of another
    /// type refuses everything, so a method taking a long cannot be reached even with an int.
    /// </summary>
    private static bool Accepts(ParameterInfo parameter, object? arg)
    {
        var type = parameter.ParameterType;
        if (type == typeof(int))
        {
            return arg is int;
        }

        if (type == typeof(bool))
        {
            return arg is bool;
        }

        if (type == typeof(string))
        {
            return arg is null or string;
        }

        if (typeof(JavaObject).IsAssignableFrom(type))
        {
            return arg is null || type.IsInstanceOfType(arg);
        }

        if (type == typeof(IJavaCallback))
        {
            if (arg is null)
            {
                return true;
            }

            // A parameter may name the Java interface it expects, and then a proxy for a different
            // one is refused; without the attribute any callback fits.
            var declared = parameter.GetCustomAttribute<JavaInterfaceAttribute>()?.Name;
            return arg is IJavaCallback callback && (declared is null || string.Equals(declared, callback.JavaInterface, StringComparison.Ordinal));
        }

        return false;
    }

    /// <summary>
    /// Reflection wraps what the invoked member throws, so the real exception is taken out here. An
    /// AndroidJavaException, as from a nested bridge call, passes on without a second wrapping;
    /// others are kept as the inner exception.
    /// </summary>
    private static object? Run(Func<object?> call, string className, string member)
    {
        try
        {
            return call();
        }
        catch (TargetInvocationException ex) when (ex.InnerException is { } inner)
        {
            if (inner is AndroidJavaException)
            {
                throw inner;
            }

            throw new AndroidJavaException($"{inner.GetType().Name} in {className}.{member}: {inner.Message}", inner);
        }
    }

    private static AndroidJavaException NoSuchMethod(string className, string method, object?[] args, Type returns) =>
        new($"java.lang.NoSuchMethodError: no method {className}.{method}({Signature(args)}) returning {JavaName(returns)}");

    /// <summary>
    /// Lists types only, so 5, null and "a" give "int, null, String". AndroidJavaProxy also calls
    /// it with arguments that have not been through ToJava, which the last case covers by showing
    /// the .NET type name.
    /// </summary>
    internal static string Signature(object?[] args)
    {
        var text = new StringBuilder();
        for (var i = 0; i < args.Length; i++)
        {
            if (i > 0)
            {
                text.Append(", ");
            }

            text.Append(args[i] switch
            {
                null => "null",
                int => "int",
                bool => "boolean",
                string => "String",
                IJavaCallback callback => callback.JavaInterface,
                JavaObject obj => obj.JavaClassName,
                _ => args[i]!.GetType().Name,
            });
        }

        return text.ToString();
    }

    /// <summary>
    /// AndroidJavaObject is a wrapper and not a JavaObject, so it appears in messages under its own
    /// .NET name, without a registry lookup.
    /// </summary>
    private static string JavaName(Type type) =>
        type == typeof(void) ? "void" :
        type == typeof(int) ? "int" :
        type == typeof(bool) ? "boolean" :
        type == typeof(string) ? "String" :
        typeof(JavaObject).IsAssignableFrom(type) ? JavaClassRegistry.NameOf(type) :
        type.Name;
}
