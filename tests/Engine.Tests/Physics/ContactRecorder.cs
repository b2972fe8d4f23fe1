using Engine.Physics;
using Engine.Scenes;

namespace Engine.Tests.Physics;

/// <summary>Writes "object enter|exit other" for every trigger hook it receives.</summary>
internal sealed class ContactRecorder : Component
{
    public List<string> Events { get; set; } = [];

    protected override void OnTriggerEnter(BoxCollider other) => Events.Add($"{Name} enter {other.Name}");

    protected override void OnTriggerExit(BoxCollider other) => Events.Add($"{Name} exit {other.Name}");
}
