/*
 * Loads the driving scene at two window sizes, opens two more panels with F2 and F4, and compares
 * where three panels end up on screen. OnScreen turns an object's name into a window rectangle,
 * which the test checks for size, window bounds and overlap. The size has to be set before the
 * scene loads and the keys are tapped, because the layout is measured afterwards.
 */
using Platform.Input;
using Platform.Testing;
using Platform.UI;
using Quillmar.Scenes;

namespace Game.Tests.Scenes.Driving;

/// <summary>The driving screen with the music panel and the replay bar open: every panel in the window, none over another.</summary>
public sealed class HudLayoutTests : IDisposable
{
    private readonly TestWorld _world = new();

    public void Dispose() => _world.Dispose();

    private static Rect OnScreen(string name)
    {
        // First throws when no object has the name, so a renamed panel fails the test instead of
        // being skipped.
        var rt = Object.FindObjectsByType<RectTransform>().First(r => r.GameObject.Name == name);
        Span<Vector3> corners = stackalloc Vector3[4];
        rt.GetWorldCorners(corners);
        return new Rect(corners[0].X, corners[0].Y, corners[2].X - corners[0].X, corners[2].Y - corners[0].Y);
    }

    [Theory]
    [InlineData(1280, 720)]
    [InlineData(1920, 1080)]
    public void TheReadOutTheMusicPanelAndTheReplayBarDoNotOverlap(int width, int height)
    {
        Screen.SetSize(width, height);
        GameScenes.Register();
        SceneManager.LoadScene(FirstScene.Name);
        _world.Step();
        _world.Tap(Key.F2);
        _world.Tap(Key.F4);

        var panels = new[] { ("read-out", OnScreen("Gauges")), ("music", OnScreen("Music Panel")), ("replay bar", OnScreen("Bar")) };
        var window = new Rect(0, 0, width, height);
        foreach (var (name, rect) in panels)
        {
            // A collapsed panel would overlap nothing and pass the later checks, so a minimum size
            // is demanded first.
            Assert.True(rect.width > 100 && rect.height > 50, $"{name} {rect}");
            Assert.True(rect.xMin >= window.xMin && rect.yMin >= window.yMin && rect.xMax <= window.xMax && rect.yMax <= window.yMax, $"{name} {rect} leaves the window");
        }
        // Starting j at i + 1 compares each pair once: 0-1, 0-2 and 1-2 for three panels.
        for (int i = 0; i < panels.Length; i++)
            for (int j = i + 1; j < panels.Length; j++)
                Assert.False(panels[i].Item2.Overlaps(panels[j].Item2), $"{panels[i].Item1} {panels[i].Item2} overlaps {panels[j].Item1} {panels[j].Item2}");
    }
}
