using System.Globalization;
using Engine.Routines;
using Engine.Scenes;
using Engine.Tweens;
using Engine.UI;
using Tilefall.levels;

namespace Tilefall.screens;

/// <summary>
/// The splash of the start-up scene: loads "Game" in the background with its switch held back, shows 0% while
/// the load prepares, then counts from 50% to 100% over <see cref="time"/> seconds and lets the switch happen
/// at 100%. The sound and vibration settings are applied the moment the count starts.
/// </summary>
public sealed class SplashScreen : Component
{
    /// <summary>Seconds the count takes from 50% to 100%.</summary>
    public float time = 1.5f;

    public SceneLoadOperation? scene;

    /// <summary>The scene the splash loads; the start-up scene, which knows the game's scenes, sets it.</summary>
    public string NextScene = string.Empty;

    public Label? m_LoadingText;

    /// <summary>The percentage shown, 0 to 100.</summary>
    public float progrss;

    // The label only gets a new string when the whole percent changes.
    private int _shown = -1;

    /// <summary>The label's text for a percentage: its whole part, truncated, and "%".</summary>
    public static string PercentText(float percent) =>
        ((int)percent).ToString(CultureInfo.InvariantCulture) + "%";

    protected override void OnStart() => StartRoutine(LoadGame());

    protected override void OnFrame() => ShowProgress();

    private IEnumerator<Wait> LoadGame()
    {
        scene = NextScene.Length == 0 ? null : World.Scenes.LoadSceneAsync(NextScene);
        if (scene is null)
        {
            // Not registered: the scene manager has said so in the log; the splash stays.
            yield break;
        }

        scene.AllowSceneActivation = false;
        while (scene.Progress < 0.9f)
        {
            yield return Wait.NextFrame;
        }

        var load = scene;
        World.Tweens.Float(SceneObject, 50f, 100f, time, v =>
        {
            progrss = v;
            if (v >= 100f)
            {
                load.AllowSceneActivation = true;
            }

            // The switch happens at the end of this frame, after the draw: the last frame shows the 100%.
            ShowProgress();
        }).SetEase(Ease.Linear);

        GameSettingEvent.SetVibration(GameSettingEvent.GetVibration());
        World.Audio.MasterVolume = GameSettingEvent.GetSound();
    }

    private void ShowProgress()
    {
        if (m_LoadingText is null)
        {
            return;
        }

        var whole = (int)progrss;
        if (whole != _shown)
        {
            _shown = whole;
            m_LoadingText.Text = PercentText(progrss);
        }
    }
}
