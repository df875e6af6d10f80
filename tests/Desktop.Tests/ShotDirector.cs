using Platform.Cameras;
using Platform.Desktop;

namespace Desktop.Tests;

/// <summary>After a lead-in, shows each camera of a list in turn and, once the blend to it has settled, has the host take a screenshot.</summary>
public sealed class ShotDirector : Behaviour
{
    private int _shot = -1;
    private float _wait;

    public DesktopHost? Host;
    public Action<int>? Show;
    public string[] Paths = [];
    public float Settle = 1.5f;
    /// <summary>Seconds before the first camera is shown (the car gets going).</summary>
    public float Lead = 3f;

    /// <summary>True once every screenshot was asked for.</summary>
    public bool Done => _shot >= Paths.Length;

    protected internal override void Start() => _wait = Lead;

    protected internal override void Update()
    {
        if (Done) return;
        _wait -= Time.DeltaTime;
        if (_wait > 0f) return;
        if (_shot >= 0) Host!.TakeScreenshot(Paths[_shot]);
        _shot++;
        if (Done) return;
        Show!(_shot);
        _wait = Settle;
    }
}
