/*
 * Checks a particle effect's burst, motion, fading, clean-up and place in the render list by
 * running a headless world in fixed steps. Each test takes a fresh world and host from NewWorld,
 * sets up effects on scene objects, advances time through the host's Step and then reads the
 * effect or the world's particle list. Time moves by step count, so expected values follow from
 * steps times 0.05 s. Settings go in before the burst starts, either inside Build or ahead of
 * Play.
 */
using System.Numerics;
using Engine.Core;
using Engine.Hosting;
using Engine.Rendering;

namespace Engine.Tests.Rendering;

public sealed class ParticleEffectTests
{
    /// <summary>
    /// Seconds per host step; the step counts in the tests are worked out from it, so changing it
    /// shifts their expected values.
    /// </summary>
    private const float Step = 0.05f;

    private static (World World, HeadlessHost Host) NewWorld()
    {
        var world = new World(Diagnostics.Log.Captured(), seed: 7);
        return (world, new HeadlessHost(world, Step));
    }

    [Fact]
    public void ABurstEmitsItsCountFromTheObjectAndDiesAfterItsLifetime()
    {
        var (world, host) = NewWorld();
        using var _ = host;
        ParticleEffect? effect = null;
        world.Build(() =>
        {
            var obj = world.CreateObject("Sparkle");
            effect = obj.AddComponent<ParticleEffect>();
            effect.Count = 30;
            effect.Lifetime = 0.5f;
            // With no variation all 30 particles share one lifetime, so the count can drop from 30
            // to 0 at once.
            effect.LifetimeVariation = 0f;
            // Set last, yet the burst must start here: emission has to read the position as it
            // stands when the build is over.
            obj.Transform.Position = new Vector3(2f, 1f, 3f);
        });

        Assert.Equal(30, effect!.AliveCount);
        host.Step();
        Assert.Equal(30, effect.AliveCount);
        Assert.All(effect.Particles.ToArray(), p => Assert.True(Vector3.Distance(p.Position, new Vector3(2f, 1f, 3f)) < 0.5f));

        // Nine steps make 0.45 s, just short of the 0.5 s lifetime; the two after that reach 0.55
        // s, just past it. The tenth step, right on the limit, is not asserted.
        host.Step(8);
        Assert.Equal(30, effect.AliveCount);
        host.Step(2);
        Assert.Equal(0, effect.AliveCount);
        Assert.False(effect.IsPlaying);
    }

    [Fact]
    public void GravityBendsEveryPathAndAThinConeKeepsToItsDirection()
    {
        var (world, host) = NewWorld();
        using var _ = host;
        var obj = world.CreateObject("Jet");
        var effect = obj.AddComponent<ParticleEffect>();
        // Holds the burst back until Play, so that speed, spread and gravity are in place when the
        // particles get their velocity.
        effect.PlayOnCreate = false;
        effect.Count = 10;
        effect.Lifetime = 2f;
        effect.StartSpeed = 4f;
        effect.SpeedVariation = 0f;
        effect.SpreadDegrees = 0f;
        effect.Direction = Vector3.UnitX;
        effect.Gravity = new Vector3(0f, -10f, 0f);
        effect.Play();

        host.Step(10);

        // Semi-implicit steps of 0.05 s: after 0.5 s x = 4 · 0.5, y = −10 · 0.05² · (1 + … + 10).
        foreach (var p in effect.Particles)
        {
            Assert.Equal(2f, p.Position.X, 3);
            Assert.Equal(-1.375f, p.Position.Y, 3);
            Assert.Equal(0f, p.Position.Z, 3);
            Assert.Equal(-5f, p.Velocity.Y, 3);
        }
    }

    [Fact]
    public void SizeAndColourRunFromStartToEndOverALife()
    {
        var (world, host) = NewWorld();
        using var _ = host;
        var effect = world.CreateObject("Fade").AddComponent<ParticleEffect>();
        effect.Count = 1;
        effect.Lifetime = 1f;
        effect.LifetimeVariation = 0f;
        effect.StartSize = 0.2f;
        effect.EndSize = 0f;
        effect.StartColor = new ColorF(1f, 1f, 0f, 1f);
        effect.EndColor = new ColorF(1f, 0f, 0f, 0f);
        effect.Play();

        // Ten steps are 0.5 s, half of the 1 s life, so each value is midway: size 0.2 to 0 gives
        // 0.1, green and alpha 1 to 0 give 0.5.
        host.Step(10);
        var p = effect.Particles[0];

        Assert.Equal(0.1f, effect.SizeOf(p), 3);
        Assert.Equal(0.5f, effect.ColorOf(p).G, 3);
        Assert.Equal(0.5f, effect.ColorOf(p).A, 3);
    }

    [Fact]
    public void AnEffectThatDestroysItsObjectGoesWhenTheBurstIsOverAndFramesInBetweenAllocateNothing()
    {
        var (world, host) = NewWorld();
        using var _ = host;
        var obj = world.CreateObject("Pop");
        var effect = obj.AddComponent<ParticleEffect>();
        effect.Count = 64;
        effect.Lifetime = 1f;
        effect.DestroyWhenDone = true;
        // Lets the burst start and the first frames run before measuring, so their one-time
        // allocations are not counted.
        host.Step(2);

        // Counts this thread's allocations alone, so it covers what Step does on the calling
        // thread.
        var before = GC.GetAllocatedBytesForCurrentThread();
        host.Step(5);
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Equal(0, allocated);

        // Brings the total to 27 steps, 1.35 s, which is past the 1 s lifetime.
        host.Step(20);
        Assert.True(obj.IsDestroyed);
        Assert.DoesNotContain(effect, world.Render.Objects.Particles);
    }

    [Fact]
    public void EffectsStayListedOnceInTheOrderTheyWereEnabledAcrossRemovals()
    {
        var (world, host) = NewWorld();
        using var _ = host;
        var effects = new List<ParticleEffect>();
        foreach (var name in (ReadOnlySpan<string>)["a", "b", "c", "d"])
        {
            var effect = world.CreateObject(name).AddComponent<ParticleEffect>();
            effect.PlayOnCreate = false;
            effects.Add(effect);
        }

        var (a, b, c, d) = (effects[0], effects[1], effects[2], effects[3]);
        // Reads the list anew at each call, so one string shows both the order and any duplicate.
        string Names() => string.Concat(world.Render.Objects.Particles.Select(e => e.SceneObject.Name));
        Assert.Equal("abcd", Names());

        // Drawn in list order, so see-through particles blend the same way: a gap closes without reordering.
        b.Enabled = false;
        c.SceneObject.SetActive(false);
        Assert.Equal("ad", Names());
        // Enabling twice must add b once. Coming back puts an effect at the end, so "ad" becomes
        // "adb" and then "adbc".
        b.Enabled = true;
        b.Enabled = true;
        c.SceneObject.SetActive(true);
        Assert.Equal("adbc", Names());
        // Removing a and c leaves "db"; switching d off and on then moves it behind b.
        world.DestroyImmediate(a.SceneObject);
        world.DestroyImmediate(c.SceneObject);
        d.Enabled = false;
        d.Enabled = true;
        Assert.Equal("bd", Names());
    }
}
