using System.Numerics;
using Engine.Core;
using Engine.Diagnostics;
using Engine.Physics;
using Engine.Scenes;

namespace Engine.Tests.Physics;

/// <summary>A fresh world with helpers to lay out boxes and a shared record of trigger hooks.</summary>
internal sealed class PhysicsFixture
{
    public PhysicsFixture()
    {
        Log = Log.Captured();
        World = new World(Log);
    }

    public Log Log { get; }

    public World World { get; }

    public List<string> Events { get; } = [];

    public BoxCollider Box(string name, Vector3 position, Vector3? size = null, bool trigger = false, int layer = 0, bool record = false, Transform? parent = null)
    {
        var obj = World.CreateObject(name, parent);
        obj.Layer = layer;
        obj.Transform.Position = position;
        var box = obj.AddComponent<BoxCollider>();
        box.Size = size ?? Vector3.One;
        box.IsTrigger = trigger;
        if (record)
        {
            obj.AddComponent<ContactRecorder>().Events = Events;
        }

        return box;
    }

    public void Frame() => World.RunFrame(1f / 60f);

    /// <summary>The hooks recorded since the last call, then forgets them.</summary>
    public string[] Take()
    {
        var taken = Events.ToArray();
        Events.Clear();
        return taken;
    }
}
