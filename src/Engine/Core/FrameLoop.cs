namespace Engine.Core;

/// <summary>
/// One frame, in the order the game relies on: 1. time advances; 2. input is read and actions queued by
/// other threads run; 3. OnStart of components that have not started; 4. the interface's event pass;
/// 5. OnFrame of every active component; 6. routines resume (time, next frame, conditions), tweens and
/// audio advance; 7. trigger contacts are evaluated; 8. the frame is drawn, then end-of-frame routines
/// resume; 9. deferred destruction runs, then a requested scene load.
/// </summary>
/// <remarks>
/// A pass that throws is logged and the frame goes on, so one faulty widget or renderer cannot stop the
/// game. The passes are delegates made once: a method group turned into a delegate each frame would allocate.
/// </remarks>
internal sealed class FrameLoop
{
    private readonly World _world;
    private readonly ComponentLifecycle _lifecycle;
    private readonly ObjectDestruction _destruction;
    private readonly Action _uiPass;
    private readonly Action _tweenPass;
    private readonly Action _audioPass;
    private readonly Action _triggerPass;
    private readonly Action _drawPass;

    internal FrameLoop(World world, ComponentLifecycle lifecycle, ObjectDestruction destruction)
    {
        _world = world;
        _lifecycle = lifecycle;
        _destruction = destruction;
        _uiPass = world.Ui.EventPass;
        _tweenPass = world.Tweens.Advance;
        _audioPass = world.Audio.Update;
        _triggerPass = world.Physics.EvaluateContacts;
        _drawPass = DrawFrame;
    }

    internal bool InFrame { get; private set; }

    internal void Run(float deltaTime)
    {
        var world = _world;
        InFrame = true;
        try
        {
            world.Time.Advance(deltaTime);
            world.Input.BeginFrame();
            world.MainThread.RunPending(world.Log);
            _lifecycle.StartPass();
            Guard(_uiPass, "the interface's event pass");
            _lifecycle.FramePass();
            world.Routines.ResumeFramePass();
            Guard(_tweenPass, "the tween pass");
            Guard(_audioPass, "the audio pass");
            Guard(_triggerPass, "the trigger pass");
            Guard(_drawPass, "drawing");
            world.Routines.ResumeEndOfFramePass();
            _destruction.DestroyPass();
            world.Scenes.EndOfFrame();
        }
        finally
        {
            InFrame = false;
        }
    }

    // The renderer is read each frame: a host may hand in its own after the world is made.
    private void DrawFrame() => _world.Renderer.Render(_world);

    private void Guard(Action pass, string what)
    {
        try
        {
            pass();
        }
        catch (Exception ex)
        {
            _world.Log.Error("Exception in " + what, ex);
        }
    }
}
