namespace Platform.Rendering;

/// <summary>What a camera clears its part of the screen with before drawing.</summary>
public enum CameraClearFlags
{
    /// <summary>The sky; until a sky is drawn this fills with the background colour.</summary>
    Skybox = 1,
    /// <summary>The background colour and a fresh depth buffer.</summary>
    SolidColor = 2,
    /// <summary>Only the depth buffer: draws over the cameras before it.</summary>
    Depth = 3,
    /// <summary>Nothing.</summary>
    Nothing = 4,
}
