namespace Tilefall.platform.java;

/// <summary>
/// On a stand-in method's callback parameter: the Java interface the parameter is declared with, so a proxy of
/// another interface is refused as Java would refuse it.
/// </summary>
[AttributeUsage(AttributeTargets.Parameter, Inherited = false, AllowMultiple = false)]
public sealed class JavaInterfaceAttribute(string name) : Attribute
{
    public string Name { get; } = name;
}
