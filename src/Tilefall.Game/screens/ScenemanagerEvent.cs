using Tilefall.platform;

namespace Tilefall.screens;

/// <summary>
/// Scene changes asked for by the screens. Each takes effect at the end of the frame, so the handler that asks
/// finishes its own remaining steps first.
/// </summary>
public static class ScenemanagerEvent
{
    /// <summary>Replaces the running scene with the named one.</summary>
    public static void LoadScene(string _sceneName) => GamePlatform.World.Scenes.LoadScene(_sceneName);

    /// <summary>Loads the running scene again under its own name, so it is built afresh from the store.</summary>
    public static void RestartSccene()
    {
        var scenes = GamePlatform.World.Scenes;
        scenes.LoadScene(scenes.ActiveScene.Name);
    }

    /// <summary>Loads the named scene in the background and switches to it as soon as it is ready.</summary>
    public static void LoadSceneAsync(string _sceneName) => GamePlatform.World.Scenes.LoadSceneAsync(_sceneName);
}
