using System.Numerics;
using Engine.Routines;
using Engine.Scenes;

namespace Tilefall.scenes;

/// <summary>A small scene that shows the engine working until the game's own scenes exist.</summary>
public static class DemoScene
{
    public const string Name = "Demo";

    public static void Build(Scene scene)
    {
        ArgumentNullException.ThrowIfNull(scene);
        var spinner = scene.CreateObject("Spinner");
        spinner.AddComponent<Spin>();
        spinner.Transform.Position = new Vector3(0f, 0.5f, 0f);
    }

    /// <summary>Turns its object about the vertical axis and bobs it up and down.</summary>
    public sealed class Spin : Component
    {
        public float DegreesPerSecond = 60f;

        protected override void OnStart() => StartRoutine(Bob());

        protected override void OnFrame() => Transform.Rotate(Vector3.UnitY, DegreesPerSecond * Time.DeltaTime);

        private IEnumerator<Wait> Bob()
        {
            while (true)
            {
                var p = Transform.LocalPosition;
                Transform.LocalPosition = p with { Y = 0.5f + (0.1f * MathF.Sin(Time.TimeF * 2f)) };
                yield return Wait.NextFrame;
            }
        }
    }
}
