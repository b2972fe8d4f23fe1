using Engine.Scenes;

namespace Tilefall.levels;

/// <summary>Carried by the start tile: moves the object tagged <see cref="tags"/> (the player) onto this tile.</summary>
public sealed class SetPlayerPosition : Component
{
    public string tags = "Player";

    protected override void OnStart()
    {
        var target = World.FindWithTag(tags);
        if (target is not null)
        {
            target.Transform.Position = Transform.Position;
        }
    }
}
