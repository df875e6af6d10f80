namespace Quillmar.Scenes;

/// <summary>The game's scenes in build order.</summary>
public static class GameScenes
{
    public const int IntroIndex = 0;
    public const int DrivingIndex = 1;

    /// <summary>The scene the intro fades into.</summary>
    public const string AfterIntro = FirstScene.Name;

    /// <summary>Puts the scenes into the build settings (after a loop reset they must be listed again); the first is where the app starts.</summary>
    public static void Register()
    {
        BuildSettings.Add(IntroScene.Name, IntroIndex, IntroScene.Build);
        BuildSettings.Add(FirstScene.Definition);
        BuildSettings.Add(DragwayScene.Definition);
        BuildSettings.Add(HighwayScene.Definition);
        BuildSettings.Add(NightRunScene.Definition);
    }
}
