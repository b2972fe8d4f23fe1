using System.Reflection;
using Tilefall.platform.java;

namespace Tilefall.Tests.House;

/// <summary>
/// The published game is compiled ahead of time, where scanning the assembly finds nothing it was not told
/// about; so the classes with statics and the Java stand-ins are written out in lists. These tests (JIT,
/// where reflection sees everything) fail when a class is added without its line in the list.
/// </summary>
public sealed class WrittenListsTests
{
    private static readonly Assembly Game = typeof(GameStatics).Assembly;

    [Fact]
    public void EveryClassWithStaticsToResetIsInTheResetListOnce()
    {
        var declared = Game.GetTypes()
            .Where(t => t.GetMethod("ResetStatics", BindingFlags.Static | BindingFlags.NonPublic | BindingFlags.Public, Type.EmptyTypes) is not null)
            .Select(t => t.FullName!)
            .Order(StringComparer.Ordinal)
            .ToArray();
        var listed = GameStatics.Resetters.Select(r => r.Method.DeclaringType!.FullName!).ToArray();

        Assert.NotEmpty(declared);
        Assert.Equal(declared, listed.Order(StringComparer.Ordinal));
        Assert.Equal(listed.Length, listed.Distinct(StringComparer.Ordinal).Count());
        Assert.All(GameStatics.Resetters, r => Assert.Equal("ResetStatics", r.Method.Name));
    }

    [Fact]
    public void EveryJavaStandInIsRegisteredUnderItsJavaName()
    {
        var declared = Game.GetTypes()
            .Where(t => typeof(JavaObject).IsAssignableFrom(t) && t.GetCustomAttribute<JavaClassAttribute>() is not null)
            .ToArray();

        Assert.NotEmpty(declared);
        Assert.Equal(declared.Select(t => t.FullName).Order(), JavaClassRegistry.ShippedTypes.Select(c => c.Type.FullName).Order());
        foreach (var type in declared)
        {
            Assert.Same(type, JavaClassRegistry.Find(type.GetCustomAttribute<JavaClassAttribute>()!.Name));
        }
    }
}
