/*
 * Runs the real game scenes in a TestWorld to check that options reach the engine settings and the
 * preferences file, and return after a restart. StartGame loads the first scene, F5 toggles the
 * options screen, and Control finds its widgets by object name. Setting a widget's value applies
 * and stores the option at once. Restart resets the engine settings but leaves the data directory,
 * so whatever comes back afterwards was read from the file.
 */
using Platform.Input;
using Platform.Preferences;
using Platform.Rendering;
using Platform.Testing;
using Platform.UI;
using Quillmar.Scenes;
using Quillmar.Sound;
using Quillmar.UI.Options;
using Quillmar.Vehicles;

namespace Game.Tests.UI.Options;

/// <summary>The options chosen on the screen, kept in preferences.json and applied again when the game starts next time.</summary>
public sealed class SettingsPersistenceTests : IDisposable
{
    private readonly TestWorld _world = new();

    public void Dispose() => _world.Dispose();

    private string PreferencesFile => Path.Combine(_world.DataDirectory, PlayerPreferences.FileName);

    /// <summary>
    /// Scenes must be registered before one can be loaded by name; the half second lets the scene
    /// wake and apply stored options.
    /// </summary>
    private void StartGame()
    {
        GameScenes.Register();
        SceneManager.LoadScene(FirstScene.Name);
        _world.Run(0.5f);
    }

    /// <summary>
    /// First throws when no control has that name, so a renamed widget fails here rather than at a
    /// later assertion.
    /// </summary>
    private static T Control<T>(string name) where T : Component
        => Object.FindObjectsByType<T>().First(c => c.GameObject.Name == name);

    private static string Shown(Dropdown dropdown) => dropdown.Options[dropdown.Value].Text;

    [Fact]
    public void OptionsChosenOnTheScreenAreAppliedAgainAfterARestart()
    {
        StartGame();
        Assert.False(File.Exists(PreferencesFile), "nothing is written before the player changes something");
        _world.Tap(Key.F5);
        Assert.Equal("Unlimited", Shown(Control<Dropdown>("Frame rate")));
        Assert.Equal("High", Shown(Control<Dropdown>("Quality")));

        // Quality goes first because picking a level brings its own render scale and shadow
        // distance, which would overwrite choices made earlier.
        Control<Dropdown>("Quality").Value = 0;
        Assert.True(File.Exists(PreferencesFile));
        Control<Slider>("Render scale").Value = 0.6f;
        Control<Dropdown>("Shadows").Value = 0;
        Control<Toggle>("Soft shadows").IsOn = true;
        Control<Dropdown>("Anti-aliasing").Value = 2;
        Control<Slider>("Detail distance").Value = 1.5f;
        // These are list positions, not rates: entry 1 is 60 here, as entry 0 is 30.
        Control<Dropdown>("Frame rate").Value = 1;
        Control<Toggle>("Bloom").IsOn = true;
        Control<Slider>("Music volume").Value = 0.3f;
        Assert.Equal(60, Application.TargetFrameRate);
        // The camera is not a stored choice: the next start is on the first camera again.
        _world.Tap(Key.F5);
        _world.Tap(Key.C);
        Assert.Equal(1, Object.FindFirstObjectByType<CameraSwitcher>()!._index);

        _world.Restart();
        // Proves that the restart really went back to the defaults; otherwise the values checked
        // after StartGame could simply be left over.
        Assert.Equal(2, QualitySettings.Level);
        Assert.Equal(-1, Application.TargetFrameRate);
        StartGame();

        var pipeline = QualitySettings.RenderPipeline!;
        Assert.Equal(0, QualitySettings.Level);
        // Shadows at entry 0 is "Off", a distance of 0, and anti-aliasing at entry 2 means 4
        // samples.
        Assert.Equal((0.6f, 0f, true, 4), (pipeline.RenderScale, pipeline.ShadowDistance, pipeline.SupportsSoftShadows, pipeline.MsaaSampleCount));
        Assert.Equal(1.5f, QualitySettings.LodBias);
        Assert.Equal(60, Application.TargetFrameRate);
        Assert.True(PostProcessVolume.Current!.Profile.GetActive<Bloom>() is not null);
        // Vignette was never switched on, so restoring Bloom must not bring other effects with it.
        Assert.Null(PostProcessVolume.Current.Profile.GetActive<Vignette>());
        Assert.Equal(0.3f, Object.FindFirstObjectByType<SoundVCAController>()!.Volume, 3);
        var switcher = Object.FindFirstObjectByType<CameraSwitcher>()!;
        Assert.Equal(0, switcher._index);
        Assert.Equal(CameraSwitcher.SelectedPriority, switcher._cameras[0]!.Priority);

        // The screen is opened again to check that the widgets show the restored values, not just
        // that the engine has them.
        _world.Tap(Key.F5);
        Assert.Equal("Low", Shown(Control<Dropdown>("Quality")));
        Assert.Equal("60", Shown(Control<Dropdown>("Frame rate")));
        Assert.Equal("Off", Shown(Control<Dropdown>("Shadows")));
        Assert.Equal(0.6f, Control<Slider>("Render scale").Value, 3);
        Assert.True(Control<Toggle>("Bloom").IsOn);
        Assert.Empty(_world.Errors);
    }

    [Fact]
    public void TheFrameRateShownIsTheOneInForce()
    {
        StartGame();
        // Set behind the screen's back to a rate the usual list lacks. The list must take it in at
        // its sorted place, which moves "Unlimited" to entry 5.
        Application.TargetFrameRate = 90;
        _world.Tap(Key.F5);

        var rate = Control<Dropdown>("Frame rate");
        Assert.Equal("90", Shown(rate));
        Assert.Equal(["30", "60", "90", "120", "144", "Unlimited"], rate.Options.Select(o => o.Text));
        rate.Value = 5;
        Assert.Equal(-1, Application.TargetFrameRate);
    }

    [Fact]
    public void APickedQualityLevelBringsItsOwnValuesAndStoresThem()
    {
        StartGame();
        var settings = GameShell.Settings!.Settings;
        // Gives level 0 values of its own, so that the numbers below can only have come from that
        // level.
        QualitySettings.GetRenderPipelineAt(0)!.RenderScale = 0.75f;
        QualitySettings.GetRenderPipelineAt(0)!.ShadowDistance = 40f;

        settings.Quality.Value = 0;

        Assert.Equal(0.75f, settings.RenderScale.Value);
        Assert.Equal(40f, settings.ShadowDistance.Value);
        // Picking the level stores the values it brought as well as the level itself, as text.
        Assert.Equal("0.75", PlayerPreferences.GetString("_graphics_render_scale"));
        Assert.Equal("0", PlayerPreferences.GetString("_graphics_quality"));
    }

    [Fact]
    public void ADamagedEntryIsReportedAndTheOthersStillApply()
    {
        // The stored text for the render scale is a quoted word where a number is needed, while
        // the frame rate is valid. The first must fall back to 1 with an error and the second
        // still become 120.
        File.WriteAllText(PreferencesFile, """{"_graphics_render_scale":"\"big\"","_graphics_frame_rate":"120"}""");
        StartGame();

        Assert.Equal(120, Application.TargetFrameRate);
        Assert.Equal(1f, QualitySettings.RenderPipeline!.RenderScale);
        Assert.Contains(_world.Errors, e => e.Contains("graphics_render_scale"));
    }

    /// <summary>
    /// The current rate is added only when missing, in ascending order: 24 goes first and 240 after
    /// 144. Unlimited, -1, stays last although it is the smallest number.
    /// </summary>
    [Theory]
    [InlineData(-1, new[] { 30, 60, 120, 144, -1 })]
    [InlineData(60, new[] { 30, 60, 120, 144, -1 })]
    [InlineData(90, new[] { 30, 60, 90, 120, 144, -1 })]
    [InlineData(240, new[] { 30, 60, 120, 144, 240, -1 })]
    [InlineData(24, new[] { 24, 30, 60, 120, 144, -1 })]
    public void TheFrameRateChoicesHoldTheCurrentRate(int current, int[] choices)
    {
        Assert.Equal(choices, GameSettings.FrameRateChoices(current));
        Assert.Equal("Unlimited", GameSettings.FrameRateName(choices[^1]));
    }
}
