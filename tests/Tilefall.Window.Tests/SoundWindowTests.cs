/*
 * Creates the sound manager in an otherwise empty scene, plays three effects on the real device
 * and then reads the world's log for errors. Log capture is switched on and emptied before the
 * manager exists, so that what its creation logs is covered too. The manager is destroyed by hand
 * at the end and the capture turned off, since the world is shared with other tests.
 */
using Engine.Desktop;
using Engine.Diagnostics;
using Tilefall.platform;
using Tilefall.sound;
using Xunit.Abstractions;

namespace Tilefall.Window.Tests;

[Collection(WindowCollection.Name)]
public sealed class SoundWindowTests(WindowFixture window, ITestOutputHelper output)
{
    [WindowFact(needsSoundDevice: true)]
    public void MusicAndEffectsPlayOnTheSoundDeviceWithoutAnError()
    {
        var world = window.World;
        GameStatics.ResetAll();
        world.Log.Capture = true;
        world.Log.ClearCaptured();
        window.Load("Sound", _ => { });
        var manager = SoundSetup.Create(world)!.GetComponent<SoundManager>()!;
        try
        {
            // An exact type check: any other backend, or none, fails here before a silent run
            // could pass.
            var device = Assert.IsType<RaylibAudioBackend>(world.Audio.Backend);
            Assert.True(device.IsOpen, "the sound device did not open (under CI, ALSA goes to a null device)");

            window.Host.Step(10);
            foreach (var name in new[] { "Click", "Collect", "Win" })
            {
                SoundEvents.PlaySingleShotSounds(name);
                window.Host.Step(15);
            }

            var music = manager.m_AudioSource1!;
            Assert.True(music.IsPlaying, "the music is not playing");
            Assert.True(music.Volume > 0f, "the music is still silent");

            // Each clip reached the device: it holds a loaded sound for every one.
            Assert.All(manager.m_SingleShotSound.Concat(manager.m_LoopSound), e => Assert.NotNull(e.clip?.BackendHandle));
            Assert.Contains(world.Log.Lines, l => l.Text == "11");
            var errors = world.Log.Lines.Where(l => l.Level == LogLevel.Error).Select(l => l.Text).ToList();
            // Written out before the assertion, so a failing run still shows the whole log.
            foreach (var line in world.Log.Lines)
            {
                output.WriteLine(line.Text);
            }

            Assert.Empty(errors);
        }
        finally
        {
            world.DestroyImmediate(manager.SceneObject);
            GameStatics.ResetAll();
            world.Log.Capture = false;
        }
    }
}
