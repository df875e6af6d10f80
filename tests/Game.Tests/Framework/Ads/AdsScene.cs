using Platform.Services.Ads;
using Platform.Testing;

namespace Game.Tests.Utilities.Ads;

/// <summary>A world with the ads manager and the controllers a test asks for, stepped in frames of 0.1 s of game time.</summary>
internal sealed class AdsScene : IDisposable
{
    public const float Dt = 0.1f;

    public AdsScene()
    {
        World = new TestWorld();
        AdsService.Settings.InitializationDelay = 0.5f;
        AdsService.Settings.LoadDelay = 1f;
        AdsService.Settings.CountdownSeconds = 5f;
    }

    public TestWorld World { get; }

    public void Dispose() => World.Dispose();

    public T Add<T>(string name) where T : Behaviour => World.Build(() => new GameObject(name).AddComponent<T>());

    public AdmobManager Manager() => Add<AdmobManager>("Ads Manager");

    /// <summary>Runs on until the game clock reads the given time.</summary>
    public void RunUntilTime(float time)
    {
        while (Time.CurrentTime < time - 1e-4f) World.Step(Dt);
    }

    public void Run(float seconds) => RunUntilTime(Time.CurrentTime + seconds);

    public bool RunUntil(Func<bool> condition, float maxSeconds = 30f) => World.RunUntil(condition, maxSeconds, Dt);

    public IEnumerable<string> Lines => World.Logs.Select(l => l.Text);

    public int Count(string line) => Lines.Count(l => l == line);

    public static AdOverlay? Overlay => Object.FindFirstObjectByType<AdOverlay>();

    /// <summary>Lets the shown ad play out and closes it as the player does.</summary>
    public void WatchAndClose()
    {
        var overlay = Overlay ?? throw new InvalidOperationException("No ad is on screen.");
        Assert.True(RunUntil(() => overlay.CanClose, 10f));
        overlay.CloseButton.OnClick.Invoke();
        World.Step(Dt);
    }

    public void LeaveAndReturn()
    {
        World.Loop.NotifyFocus(false);
        World.Loop.NotifyFocus(true);
    }
}
