using Engine.Scenes;
using Tilefall.platform;

namespace Tilefall.screens;

/// <summary>Brings the panel it sits on in with the shared grow-in each time the panel is shown.</summary>
public sealed class PanelIntro : Component
{
    protected override void OnEnable() => UiStyle.AnimateIn(SceneObject);
}
