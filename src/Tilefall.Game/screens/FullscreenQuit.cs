using System.Numerics;
using Engine.Scenes;
using Engine.UI;
using Tilefall.platform;
using Tilefall.sound;

namespace Tilefall.screens;

/// <summary>
/// A Quit entry at the foot of the in-level settings drop-down, there only while the window is fullscreen: a
/// fullscreen window has no close button of its own, and from a level the menu's Quit is a level away. The
/// drop-down grows by the entry's row while it shows. Quit ends the game after the frame, as closing the window
/// does.
/// </summary>
public sealed class FullscreenQuit : Component
{
    /// <summary>Where the entry sits below the drop-down's top, and how much taller the drop-down grows for it.</summary>
    public const float EntryY = -420f;

    public const float ExtraHeight = 145f;

    public Button m_QuitButton = null!;

    public RectTransform m_Grid = null!;

    private float _height;
    private int _shown = -1;

    /// <summary>True while the entry is part of the drop-down.</summary>
    public bool Shown => _shown == 1;

    /// <summary>Adds the entry, hidden, to a drop-down; <paramref name="grid"/> keeps its windowed height as it is now.</summary>
    public static FullscreenQuit AddTo(SceneObject grid)
    {
        ArgumentNullException.ThrowIfNull(grid);
        var size = UiStyle.SmallIconButtonSize;
        var quit = UiStyle.RoundIconButton(grid, "Quit", IconKind.Close, size);
        quit.SceneObject.Rect().Place(new Vector2(0.5f, 1f), new Vector2(0.5f, 0.5f), new Vector2(0f, EntryY), new Vector2(size));
        quit.GetComponent<Image>()!.Color = UiStyle.ButtonColor;
        quit.SceneObject.SetActive(false);
        var entry = grid.AddComponent<FullscreenQuit>();
        entry.m_QuitButton = quit;
        entry.m_Grid = grid.Rect();
        return entry;
    }

    public void Button_Quit()
    {
        SoundEvents.PlaySingleShotSounds("Click");
        World.App.Quit();
    }

    protected override void OnCreate()
    {
        _height = m_Grid.SizeDelta.Y;
        m_QuitButton.OnClick.RemoveAllListeners();
        m_QuitButton.OnClick.AddListener(Button_Quit);
    }

    // Asked every frame: F11 and Alt+Enter switch the window at any time, the drop-down open or not.
    protected override void OnFrame()
    {
        var full = World.Screen.IsFullscreen ? 1 : 0;
        if (full == _shown)
        {
            return;
        }

        _shown = full;
        m_QuitButton.SceneObject.SetActive(full == 1);
        m_Grid.SizeDelta = new Vector2(m_Grid.SizeDelta.X, _height + (full == 1 ? ExtraHeight : 0f));
    }
}
