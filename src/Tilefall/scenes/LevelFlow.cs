using Engine.Scenes;
using Tilefall.player;

namespace Tilefall.scenes;

/// <summary>
/// Goes on to the next level when one is complete, by loading the game scene again (the level counter has
/// already been raised, so the reload builds the next board). The in-level screen's Next button takes this
/// over once the screen has its level-complete panel.
/// </summary>
public sealed class LevelFlow : Component
{
    protected override void OnEnable() => GameEvents.OnLevelComplete += GameEvents_OnLevelComplete;

    protected override void OnDisable() => GameEvents.OnLevelComplete -= GameEvents_OnLevelComplete;

    private void GameEvents_OnLevelComplete() => World.Scenes.ReloadActiveScene();
}
