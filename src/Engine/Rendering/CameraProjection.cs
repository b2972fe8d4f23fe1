namespace Engine.Rendering;

/// <summary>How a camera projects the scene.</summary>
public enum CameraProjection
{
    Perspective,
    Orthographic,
}
