namespace Quillmar.Scenes.Gallery;

/// <summary>The widget gallery as a scene of its own, reached from the pause menu (the driving scene opens it over the road with F1).</summary>
public static class GalleryScene
{
    public const string Name = "Gallery";
    public const int BuildIndex = 80;

    public static SceneDefinition Definition { get; } = Quillmar.UI.ScreenCanvas.Scene(Name, BuildIndex, GalleryScreen.Build);
}
