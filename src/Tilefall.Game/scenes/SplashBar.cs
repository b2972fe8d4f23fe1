/*
 * Sizes the loading bar's fill each frame from the percentage held by the SplashScreen on the same
 * object.
 */
using Engine.Scenes;
using Engine.UI;
using Tilefall.screens;

namespace Tilefall.scenes;

/// <summary>Fills the splash's loading bar to the percentage the splash shows.</summary>
public sealed class SplashBar : Component
{
    public RectTransform? m_Fill;

    private SplashScreen? _splash;

    protected override void OnCreate() => _splash = GetComponent<SplashScreen>();

    protected override void OnFrame()
    {
        if (m_Fill is null || _splash is null)
        {
            return;
        }

        // Clamped so the fill stays inside its track: 45 gives 0.45, a width of 252 out of 560.
        var share = Math.Clamp(_splash.progrss / 100f, 0f, 1f);
        m_Fill.SizeDelta = m_Fill.SizeDelta with { X = StartupScene.BarWidth * share };
    }
}
