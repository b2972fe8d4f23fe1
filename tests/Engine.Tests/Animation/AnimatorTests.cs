/*
 * Checks that an Animator on a parent object moves, scales and turns a child part that its tracks
 * address by name. The constructor builds a "Model" with a "Body" child, adds a one-shot and a
 * looping state, and steps the host once so that the world is running before a test begins. Each
 * test then calls Play, advances 0.05 s per step and reads the pose back from the child's
 * transform.
 */
using System.Numerics;
using Engine.Animation;
using Engine.Core;
using Engine.Diagnostics;
using Engine.Hosting;

namespace Engine.Tests.Animation;

public sealed class AnimatorTests
{
    private readonly World _world = new(Log.Captured());
    private readonly HeadlessHost _host;
    private readonly Animator _animator;
    private readonly Scenes.Transform _body;

    public AnimatorTests()
    {
        _host = new HeadlessHost(_world, 0.05f);
        var model = _world.CreateObject("Model");
        _body = _world.CreateObject("Body", model.Transform).Transform;
        _animator = model.AddComponent<Animator>();
        _animator.AddState(new AnimationClip(
            "TakeMove",
            loop: false,
            new AnimationTrack("Body", TrackProperty.Position, new Keyframe(0f, Vector3.Zero), new Keyframe(0.1f, new Vector3(0f, 0.4f, 0f)), new Keyframe(0.2f, Vector3.Zero)),
            new AnimationTrack("Body", TrackProperty.Scale, new Keyframe(0f, Vector3.One), new Keyframe(0.2f, new Vector3(1f, 0.5f, 1f)))));
        _animator.AddState(new AnimationClip("Idle", loop: true, new AnimationTrack("Body", TrackProperty.Rotation, new Keyframe(0f, Vector3.Zero), new Keyframe(1f, new Vector3(0f, 90f, 0f)))));
        _host.Step();
    }

    [Fact]
    public void ANamedStatePlaysItsKeysOnTheChildPartAndHoldsTheEnd()
    {
        _animator.Play("TakeMove");
        _host.Step(); // 0.05 s: halfway up
        Assert.Equal(0.2f, _body.LocalPosition.Y, 4);
        _host.Step(); // 0.1 s: top of the hop
        Assert.Equal(0.4f, _body.LocalPosition.Y, 4);
        _host.Step(4);
        // Six steps make 0.3 s, past the 0.2 s clip, so the pose comes from the last keys.
        Assert.False(_animator.IsPlaying);
        Assert.Equal(Vector3.Zero, _body.LocalPosition);
        Assert.Equal(0.5f, _body.LocalScale.Y, 4);

        // Playing again restarts from the first key.
        _animator.Play("TakeMove");
        // No step has run since Play, so Play itself must apply the first key.
        Assert.Equal(1f, _body.LocalScale.Y, 4);
        Assert.Equal(2, _animator.PlayCount);
    }

    [Fact]
    public void LoopingStatesWrapAndUnknownStatesAreLogged()
    {
        _animator.Play("Idle");
        _host.Step(25); // 1.25 s: a quarter into the second lap
        Assert.True(_animator.IsPlaying);
        // 1.25 s wraps to 0.25 s, and 0.25 of 90 degrees is 22.5.
        Assert.Equal(22.5f, _body.LocalEulerAngles.Y, 2);

        _animator.Play("Dance");
        // A failed Play leaves the current state in place.
        Assert.Equal("Idle", _animator.CurrentState);
        Assert.True(_world.Log.Contains("\"Dance\" not found", LogLevel.Error));
    }
}
