namespace Quillmar.Scenes;

/// <summary>The driving scene the intro hands over to; the road and the player's car are added by their own builders.</summary>
public static class DrivingScene
{
    public const string Name = "Driving";

    public static void Build(Scene scene) { }
}
