using Platform.Rendering;

namespace Quillmar.Mirror;

/// <summary>What a mirror and a portal share: a hidden camera copying the viewer's lens, drawing into a screen-scaled texture shown on the surface.</summary>
internal static class SecondView
{
    /// <summary>The texture size for a screen: each side times the ratio, rounded half to even.</summary>
    public static (int width, int height) TextureSize(int screenWidth, int screenHeight, float ratio)
        => (Math.Max(1, (int)Math.Round(screenWidth * ratio, MidpointRounding.ToEven)), Math.Max(1, (int)Math.Round(screenHeight * ratio, MidpointRounding.ToEven)));

    /// <summary>A camera with the viewer's lens and background (when there is a viewer), drawing into a new texture sized by the ratio.</summary>
    public static (Camera camera, RenderTexture texture) Create(Camera? viewer, float resolutionRatio, string textureName)
    {
        var camera = new GameObject("Mirror Camera").AddComponent<Camera>();
        if (viewer is not null)
        {
            camera.FieldOfView = viewer.FieldOfView;
            camera.NearClipPlane = viewer.NearClipPlane;
            camera.FarClipPlane = viewer.FarClipPlane;
            camera.ClearFlags = viewer.ClearFlags;
            camera.BackgroundColor = viewer.BackgroundColor;
            camera.CullingMask = viewer.CullingMask;
            camera.Depth = viewer.Depth;
        }
        var (width, height) = TextureSize(Screen.Width, Screen.Height, resolutionRatio);
        var texture = new RenderTexture(width, height, 16, RenderTextureFormat.ARGBHalf) { Name = textureName };
        camera.TargetTexture = texture;
        return (camera, texture);
    }

    /// <summary>The surface's renderer with the texture as its main texture, or null (logged) when the object has none.</summary>
    public static Renderer? ShowOn(Behaviour surface, RenderTexture texture, string kind)
    {
        var renderer = surface.GetComponent<Renderer>();
        if (renderer is null)
        {
            Log.Error($"{kind} '{surface.GameObject.Name}' has no renderer to show its picture on.", surface);
            return null;
        }
        renderer.SharedMaterial ??= new Material("Standard");
        renderer.SharedMaterial.MainTexture = texture;
        return renderer;
    }
}
