namespace Tilefall.platform.java;

/// <summary>Names the Java class a desktop stand-in takes the place of; the bridge finds it under that name.</summary>
[AttributeUsage(AttributeTargets.Class, Inherited = false, AllowMultiple = false)]
public sealed class JavaClassAttribute(string name) : Attribute
{
    public string Name { get; } = name;
}
