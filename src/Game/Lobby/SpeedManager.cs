using Platform.Input;
using Platform.UI;

/// <summary>The globe's speed bar: stopped, normal, fast and ultra fast time (buttons, Space and 1–3), and F12 to hide the interface.</summary>
public sealed class SpeedManager : Behaviour
{
    public enum Speed
    {
        Stop = 0,
        Normal = 1,
        Fast = 2,
        UltraFast = 3,
    }

    private static SpeedManager? s_instance;

    internal Vector3 ScaleDown = new(0.75f, 0.75f, 0.75f);
    internal Image? play, pause;
    internal Button?[] Buttons = new Button?[4];
    internal int lastid;
    internal Speed LastSpeed = Speed.Normal;
    internal Speed _CurrenSpeed = Speed.Normal;
    internal CanvasGroup? CG;

    static SpeedManager() => EngineLoop.AddResetHook(() => s_instance = null);

    public static SpeedManager? instance => s_instance;

    public Speed CurrenSpeed
    {
        get => _CurrenSpeed;
        set => SetSpeed(value);
    }

    /// <summary>The time scale of a speed, or null for a value that is none of them.</summary>
    public static float? TimeScaleOf(Speed speed) => speed switch
    {
        Speed.Stop => 0f,
        Speed.Normal => 1f,
        Speed.Fast => 10f,
        Speed.UltraFast => 100f,
        _ => null,
    };

    protected internal override void Start()
    {
        s_instance = this;
        for (int i = 1; i < Transform.ChildCount; i++) Transform.GetChild(i).LocalScale = ScaleDown;
        CurrenSpeed = Speed.Normal;
        Bind(0, ClickPause, true);
        Bind(1, ClickPlay, true);
        Bind(2, ClickFast, true);
        Bind(3, ClickUltra, true);
    }

    protected internal override void OnDestroy()
    {
        Bind(0, ClickPause, false);
        Bind(1, ClickPlay, false);
        Bind(2, ClickFast, false);
        Bind(3, ClickUltra, false);
        if (ReferenceEquals(s_instance, this)) s_instance = null;
        // The bar may have stopped or sped up the whole game: the next scene starts at normal speed.
        Time.TimeScale = 1f;
    }

    private void Bind(int i, Action click, bool on)
    {
        if (i >= Buttons.Length || Buttons[i] is not { } button) return;
        if (on) button.OnClick.AddListener(click);
        else button.OnClick.RemoveListener(click);
    }

    protected internal override void Update()
    {
        TurnAllInterface();
        var keys = Keyboard.Current;
        if (keys is null) return;
        if (keys.WasPressedThisFrame(Key.Space)) CurrenSpeed = Time.TimeScale < 1f ? LastSpeed : Speed.Stop;
        if (keys.WasPressedThisFrame(Key.Digit1)) CurrenSpeed = Speed.Normal;
        if (keys.WasPressedThisFrame(Key.Digit2)) CurrenSpeed = Speed.Fast;
        if (keys.WasPressedThisFrame(Key.Digit3)) CurrenSpeed = Speed.UltraFast;
    }

    /// <summary>F12 released this frame hides the whole globe interface, or shows it again.</summary>
    public void TurnAllInterface()
    {
        if (CG is null || Keyboard.Current?.WasReleasedThisFrame(Key.F12) != true) return;
        CG.Alpha = CG.Alpha == 0f ? 1f : 0f;
    }

    public void Click(int id) => CurrenSpeed = (Speed)id;
    public void ClickPause() => CurrenSpeed = Speed.Stop;
    public void ClickPlay() => CurrenSpeed = Speed.Normal;
    public void ClickFast() => CurrenSpeed = Speed.Fast;
    public void ClickUltra() => CurrenSpeed = Speed.UltraFast;

    private void SetSpeed(Speed v)
    {
        if (v != Speed.Stop) LastSpeed = v;
        for (int i = 0; i < Transform.ChildCount; i++)
            Transform.GetChild(i).LocalScale = i == (int)v ? Vector3.One : ScaleDown;
        if (TimeScaleOf(v) is { } scale) Time.TimeScale = scale;
        Log.Info("Speed Changed: " + v);
        _CurrenSpeed = v;
    }
}
