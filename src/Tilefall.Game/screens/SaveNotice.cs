using System.Numerics;
using Engine.Core;
using Engine.Scenes;
using Engine.UI;
using Tilefall.platform;

namespace Tilefall.screens;

/// <summary>
/// A small line at the bottom of the screen, shown once in a run for a few seconds when the save cannot be written
/// (or read) and progress is kept in memory, so the player hears it from the game and not only from the log.
/// It survives scene loads.
/// </summary>
public sealed class SaveNotice : Component
{
    public const string CanvasName = "Save Notice";

    /// <summary>Over the game and its panels, under the share sheet.</summary>
    public const int SortOrder = 1050;

    public const string FirstLine = "Progress can't be saved right now";

    public const string SecondLine = "It will be saved when the data folder can be used again";

    /// <summary>Seconds the notice stays up.</summary>
    public float m_ShowSeconds = 6f;

    private SceneObject _panel = null!;
    private double _hideAt = -1;

    /// <summary>True once the notice has been shown in this run.</summary>
    public bool Shown { get; private set; }

    /// <summary>True while it is on the screen.</summary>
    public bool Showing => _panel.ActiveSelf;

    internal static SaveNotice AddTo(World world)
    {
        var canvas = world.CreateCanvas(CanvasName, SortOrder);
        world.DontDestroyOnLoad(canvas);
        var notice = canvas.AddComponent<SaveNotice>();
        var size = new Vector2(960f, 150f);
        notice._panel = UiStyle.Panel(canvas, "Save Notice Panel", size);
        notice._panel.Rect().Place(new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), new Vector2(0f, UiStyle.SafeMargin + UiStyle.IconButtonSize + 40f), size);
        UiStyle.Caption(notice._panel, "Save Notice Line 1", FirstLine, 38f).SceneObject.Rect().Place(new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(0f, 30f), new Vector2(940f, 54f));
        var second = UiStyle.Caption(notice._panel, "Save Notice Line 2", SecondLine, UiStyle.MinTextSize);
        second.Color = UiStyle.TextDim;
        second.SceneObject.Rect().Place(new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(0f, -32f), new Vector2(940f, 50f));
        notice._panel.SetActive(false);
        return notice;
    }

    protected override void OnFrame()
    {
        if (!Shown)
        {
            if (World.Store.CannotSave)
            {
                Shown = true;
                _hideAt = Time.Time + m_ShowSeconds;
                _panel.SetActive(true);
            }

            return;
        }

        if (_hideAt >= 0 && Time.Time >= _hideAt)
        {
            _hideAt = -1;
            _panel.SetActive(false);
        }
    }
}
