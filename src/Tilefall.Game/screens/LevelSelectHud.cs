using System.Numerics;
using Engine.UI;
using Tilefall.levels;
using Tilefall.platform;

namespace Tilefall.screens;

/// <summary>
/// The in-level screen during a replay: Skip, the wheel and the shop are put away (a replay moves no progress and
/// pays no coins), and a small tag under the caption says the level is a replay.
/// </summary>
public static class ReplayHud
{
    public const string TagName = "ReplayTag";

    public const string TagText = "Replay";

    public static void Dress(InGameUI ui)
    {
        ArgumentNullException.ThrowIfNull(ui);
        if (!LevelReplay.IsActive)
        {
            return;
        }

        ui.m_SkipButton?.SceneObject.SetActive(false);
        ui.LuckDrawOpen?.SceneObject.SetActive(false);
        ui.OpenShopbtn?.SceneObject.SetActive(false);
        if (ui.m_LevelNo is not { } caption)
        {
            return;
        }

        var tag = caption.SceneObject.CreateUiObject(TagName);
        tag.Rect().Place(new Vector2(0.5f, 0f), new Vector2(0.5f, 1f), new Vector2(0f, -6f), new Vector2(220f, 62f));
        var back = tag.AddComponent<Image>();
        back.Color = UiStyle.Accent;
        back.CornerRadius = 31f;
        back.RaycastTarget = false;
        var text = UiStyle.Caption(tag, "Text", TagText, UiStyle.SmallSize - 6f);
        text.FontPath = UiStyle.FontPath(ui.World, UiStyle.BoldFont);
        text.Color = UiStyle.AccentText;
        text.ShadowColor = Engine.Rendering.ColorF.Clear;
        text.SceneObject.Rect().Stretch();
    }
}
