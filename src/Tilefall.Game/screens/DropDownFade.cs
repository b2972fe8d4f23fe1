using System.Numerics;
using Engine.Rendering;
using Engine.Scenes;
using Engine.UI;

namespace Tilefall.screens;

/// <summary>
/// Fades the settings drop-down with its slide: fully drawn where it sits open, gone (and out of the pointer's
/// way, and out of the keyboard's) where it sits closed behind the settings button. The slide itself is the screen's; this only follows it.
/// </summary>
public sealed class DropDownFade : Component
{
    public Vector3 m_Open;

    public Vector3 m_Closed;

    private Graphic[] _graphics = [];
    private Selectable[] _buttons = [];
    private ColorF[] _colours = [];
    private bool[] _targets = [];
    private ColorF[] _outlines = [];
    private float _shown = -1f;

    /// <summary>How much of the drop-down shows now, from 0 (closed) to 1 (open).</summary>
    public float Shown => _shown;

    protected override void OnStart()
    {
        var found = new List<Graphic>();
        SceneObject.GetComponentsInChildren(found, includeInactive: true);
        _graphics = [.. found];
        _colours = new ColorF[_graphics.Length];
        _targets = new bool[_graphics.Length];
        _outlines = new ColorF[_graphics.Length];
        var buttons = new List<Selectable>();
        SceneObject.GetComponentsInChildren(buttons, includeInactive: true);
        _buttons = [.. buttons];
        for (var i = 0; i < _graphics.Length; i++)
        {
            _colours[i] = _graphics[i].Color;
            _targets[i] = _graphics[i].RaycastTarget;
            _outlines[i] = _graphics[i] is Image image ? image.OutlineColor : ColorF.Clear;
        }

        Follow();
    }

    protected override void OnFrame() => Follow();

    private void Follow()
    {
        var span = m_Closed.Y - m_Open.Y;
        var shown = span == 0f ? 1f : Math.Clamp((m_Closed.Y - Transform.LocalPosition.Y) / span, 0f, 1f);
        if (shown == _shown)
        {
            return;
        }

        _shown = shown;
        for (var i = 0; i < _graphics.Length; i++)
        {
            _graphics[i].Color = _colours[i].WithAlpha(_colours[i].A * shown);
            _graphics[i].RaycastTarget = _targets[i] && shown > 0.99f;
            if (_graphics[i] is Image image)
            {
                image.OutlineColor = _outlines[i].WithAlpha(_outlines[i].A * shown);
            }
        }

        // Tucked away, its switches are out of Tab's round too: a ring around a button no one can see is no help.
        for (var i = 0; i < _buttons.Length; i++)
        {
            _buttons[i].Navigable = shown > 0.99f;
        }
    }
}
