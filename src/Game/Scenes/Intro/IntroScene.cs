using Platform.Content;
using Platform.UI;
using Quillmar.Analytics;
using Quillmar.Scenes;
using Quillmar.Utilities;

/// <summary>The first scene: sets up content delivery, brings the content up to date, shows the version, then fades to the next scene.</summary>
public static class IntroScene
{
    public const string Name = "Intro";
    /// <summary>The label whose content must be on the device before the game goes on.</summary>
    public const string RequiredLabel = "required";
    public const float FadeDuration = 0.5f;

    public static void Build(Scene scene)
    {
        // Services outlive the intro so that every later scene's duration is recorded.
        var services = new GameObject("Services");
        var guard = services.AddComponent<SingletonGO>();
        guard._id = "services";
        guard._dontDestroyOnLoad = true;
        services.AddComponent<AnalyticsManager>();
        services.AddComponent<SceneDurationAnalytics>();

        var delivery = new GameObject("Content Delivery").AddComponent<ContentDeliverySetup>();
        delivery._badge = "latest";
        delivery._prod = new ContentDeliverySetup.DeliveryEnvironment
        {
            _name = AnalyticsManager.EnvironmentName,
            _platforms =
            [
                new() { _platform = RuntimePlatform.LinuxPlayer, _bucketId = "desktop-linux" },
                new() { _platform = RuntimePlatform.WindowsPlayer, _bucketId = "desktop-windows" },
                new() { _platform = RuntimePlatform.OSXPlayer, _bucketId = "desktop-macos" },
                new() { _platform = RuntimePlatform.LinuxServer, _bucketId = "server-linux" },
            ],
        };

        DefaultControls.CreateEventSystem();
        var screen = IntroScreen.Create();
        var version = screen.GameObject.AddComponent<GameVersion>();
        screen.GameObject.AddComponent<IsServer>();

        var content = new GameObject("Content");
        var checker = content.AddComponent<ContentUpdateChecker>();
        var download = content.AddComponent<ContentDownload>();
        download.required = new ContentLabelReference(RequiredLabel);

        var loader = new GameObject("Scene Loader").AddComponent<SingleSceneLoader>();
        loader._targetScene = GameScenes.AfterIntro;
        loader._fadeDuration = new(FadeDuration);

        // Wiring: the label download follows the catalog update, even a failed one (the cached content still
        // serves), and the fade to the next scene follows the download.
        version._onChanged.AddPersistentListener(screen.SetVersion, screen);
        checker._downloadProgress.AddPersistentListener(screen.SetProgress, screen);
        checker._upToDate.AddPersistentListener(download.CheckDependencies, download);
        checker._updateFailed.AddPersistentListener(screen.SetProgress, screen);
        checker._updateFailed.AddPersistentListener(_ => download.CheckDependencies(), download);
        download._downloadProgress.AddPersistentListener(screen.SetProgress, screen);
        download._downloadProgressRatio.AddPersistentListener(screen.SetProgressRatio, screen);
        download._onSuccess.AddPersistentListener(loader.Load, loader);
    }
}
