namespace Tilefall.platform.java;

/// <summary>One call that reached a Java-side object through the bridge: the method and its Java arguments.</summary>
public sealed record JavaCall(string Method, IReadOnlyList<object?> Args);
