using Platform.Rendering;

/// <summary>Points the camera on this object at a render texture; the camera is on exactly while it has one.</summary>
public sealed class CameraTextureControl : Behaviour
{
    public RenderTexture? Texture
    {
        set
        {
            if (GetComponent<Camera>() is not { } camera) return;
            camera.TargetTexture = value;
            camera.Enabled = value is not null;
        }
    }
}
