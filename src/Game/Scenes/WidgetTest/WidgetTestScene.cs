namespace Quillmar.Scenes.WidgetTest;

/// <summary>The widget test screen as a scene of its own, reached from the pause menu.</summary>
public static class WidgetTestScene
{
    public const string Name = "WidgetTest";
    public const int BuildIndex = 70;

    public static SceneDefinition Definition { get; } = Quillmar.UI.ScreenCanvas.Scene(Name, BuildIndex, WidgetTestScreen.Build);
}
