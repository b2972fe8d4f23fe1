namespace Engine.Scenes;

/// <summary>
/// A background scene load. Progress rises from 0 to 0.9 while the scene is prepared; with
/// <see cref="AllowSceneActivation"/> off it holds at 0.9, and once allowed the switch happens at the
/// end of that frame and progress reaches 1.
/// </summary>
public sealed class SceneLoadOperation
{
    internal SceneLoadOperation(string sceneName)
    {
        SceneName = sceneName;
    }

    public string SceneName { get; }

    /// <summary>0 … 1; 0.9 means prepared and waiting for activation.</summary>
    public float Progress { get; internal set; }

    /// <summary>When false the prepared scene waits at 0.9 instead of switching.</summary>
    public bool AllowSceneActivation { get; set; } = true;

    /// <summary>True once the scene has been switched to.</summary>
    public bool IsDone { get; internal set; }

    internal int PreparedFrames { get; set; }
}
