using Engine.Core;

namespace Engine.UI;

/// <summary>The interface: pointer presses, clicks and the selected element.</summary>
public sealed class UiSystem
{
    private readonly World _world;

    internal UiSystem(World world)
    {
        _world = world;
    }

    internal World World => _world;

    internal void EventPass()
    {
    }
}
