namespace Quillmar.Scenes;

/// <summary>The game's scenes in build order.</summary>
public static class GameScenes
{
    public const int IntroIndex = 0;
    public const int DrivingIndex = 1;
    public const int GarageIndex = 2;
    public const int DealerIndex = 3;
    /// <summary>The scene-selection screen (the garage's "Drive" destination) and the online scene.</summary>
    public const int SelectorIndex = 20;
    public const int OnlineIndex = 21;
    public const int LiveryIndex = 5;

    /// <summary>The scene the intro fades into: the garage, the game's home.</summary>
    public const string AfterIntro = GarageScene.Name;

    /// <summary>Puts the scenes into the build settings (after a loop reset they must be listed again); the first is where the app starts.</summary>
    public static void Register()
    {
        BuildSettings.Add(IntroScene.Name, IntroIndex, IntroScene.Build);
        BuildSettings.Add(FirstScene.Definition);
        BuildSettings.Add(GarageScene.Definition);
        BuildSettings.Add(DealerScene.Definition);
        BuildSettings.Add(SelectorScene.Definition);
        BuildSettings.Add(OnlineScene.Name, OnlineIndex, OnlineScene.Build);
        BuildSettings.Add(LiveryScene.Definition);
        BuildSettings.Add(DecalPainterScene.Definition);
        BuildSettings.Add(DragwayScene.Definition);
        BuildSettings.Add(HighwayScene.Definition);
        BuildSettings.Add(WorkshopScene.Definition);
        BuildSettings.Add(NightRunScene.Definition);
        BuildSettings.Add(SideViewScene.Definition);
        BuildSettings.Add(LaneModeScene.Definition);
        BuildSettings.Add(TrafficTestScene.Definition);
        BuildSettings.Add(CameraTestScene.Definition);
        BuildSettings.Add(WidgetTest.WidgetTestScene.Definition);
        BuildSettings.Add(Gallery.GalleryScene.Definition);
        BuildSettings.Add(LobbyScene.Definition);
        Quillmar.Vehicles.Garage.GarageCatalogue.RegisterTemplates();
        // Every scene gets the settings and the pause menu, whichever scene the game starts in.
        SceneManager.SceneLoaded += (_, _) => GameShell.Place();
    }
}
