using System.Numerics;
using Engine.Scenes;

namespace Tilefall.screens;

/// <summary>A gentle breathing of the element's size, to draw the eye to the one thing to press.</summary>
public sealed class Pulse : Component
{
    public float Amount = 0.035f;

    public float PerSecond = 2.6f;

    protected override void OnFrame()
    {
        if (Tilefall.platform.UiStyle.ReducedMotion)
        {
            Transform.LocalScale = Vector3.One;
            return;
        }

        var s = 1f + (Amount * (0.5f + (0.5f * MathF.Sin(Time.TimeF * PerSecond))));
        Transform.LocalScale = new Vector3(s, s, 1f);
    }

    protected override void OnDisable() => Transform.LocalScale = Vector3.One;
}
