using System.Globalization;
using Platform.Input;
using Platform.Input.Actions;
using Platform.Testing;

namespace Platform.Tests.Input;

/// <summary>
/// Copies of one description read their bindings together within an update; each must still behave frame for
/// frame like a copy that reads its bindings on its own (limited to a device list of its own, here every device).
/// </summary>
public sealed class SharedReadingTests : IDisposable
{
    private readonly TestWorld _world = new();

    public void Dispose() => _world.Dispose();

    private static readonly AssetJson Description = new AssetJson()
        .Action("Steer").Composite("Steer", "1DAxis", "AxisDeadzone(min=0.1,max=0.9)", ("negative", "<Gamepad>/leftStick/left"), ("positive", "<Gamepad>/leftStick/right"))
        .Composite("Steer", "1DAxis", "", ("negative", "<Keyboard>/a"), ("positive", "<Keyboard>/d"))
        .Action("Throttle", processors: "Scale(factor=0.5)").Bind("Throttle", "<Gamepad>/rightTrigger", groups: "Pad").Bind("Throttle", "<Keyboard>/w", groups: "Keys")
        .Action("Conjugate", "Button", "", initialStateCheck: false).Bind("Conjugate", "<Gamepad>/dpad/up", interactions: "Hold").Bind("Conjugate", "<Keyboard>/c")
        .Action("Tap", "Button", "", interactions: "Press(behavior=2)").Bind("Tap", "<Gamepad>/buttonSouth").Bind("Tap", "<Keyboard>/space")
        .Action("Look", "PassThrough", "Vector2").Bind("Look", "<Mouse>/delta").Bind("Look", "<Gamepad>/rightStick", "StickDeadzone");

    /// <summary>A copy that reads its bindings with the others, and its twin that reads them on its own.</summary>
    private sealed class Twin
    {
        public readonly InputActionAsset Shared = Description.Enabled();
        public readonly InputActionAsset Alone = Description.Enabled();
        public readonly List<string> SharedLog = new();
        public readonly List<string> AloneLog = new();
        public Action<InputActionAsset>? OnConjugate;

        public Twin()
        {
            Alone.Devices = InputSystem.Devices.ToArray();
            Listen(Shared, SharedLog);
            Listen(Alone, AloneLog);
        }

        private void Listen(InputActionAsset asset, List<string> log)
        {
            foreach (var action in asset)
            {
                action.Started += c => log.Add(Note(c));
                action.Performed += c => log.Add(Note(c));
                action.Canceled += c => log.Add(Note(c));
            }
            asset.FindAction("Conjugate")!.Performed += _ => OnConjugate?.Invoke(asset);
        }

        public void Both(Action<InputActionAsset> change)
        {
            change(Shared);
            change(Alone);
        }

        public void Record(int frame)
        {
            SharedLog.Add(State(frame, Shared));
            AloneLog.Add(State(frame, Alone));
        }

        private static string Note(InputAction.CallbackContext c)
            => string.Create(CultureInfo.InvariantCulture, $"  {c.Action.Name} {c.Phase} {Read(c.Action.IsVector ? c.ReadValue<Vector2>() : new Vector2(c.ReadValue<float>(), 0f))} at {c.Time:R} from {c.StartTime:R}");

        private static string State(int frame, InputActionAsset asset)
        {
            var line = new System.Text.StringBuilder($"{frame}:");
            foreach (var a in asset)
            {
                var value = a.IsVector ? a.ReadValue<Vector2>() : new Vector2(a.ReadValue<float>(), 0f);
                line.Append(CultureInfo.InvariantCulture,
                    $" {a.Name}={Read(value)} {a.Phase} {(a.IsPressed() ? "down" : "up")}{(a.WasPressedThisFrame() ? " pressed" : "")}{(a.WasReleasedThisFrame() ? " released" : "")};");
            }
            return line.ToString();
        }

        private static string Read(Vector2 v) => string.Create(CultureInfo.InvariantCulture, $"({v.X:R},{v.Y:R})");
    }

    private void Feed(int f)
    {
        var pad = _world.Gamepad;
        pad.SetLeftStick(new Vector2(MathF.Sin(f * 0.07f), 0f));
        pad.SetRightStick(f % 50 < 20 ? new Vector2(0.05f * (f % 7), 0.6f) : Vector2.Zero);
        pad.SetRightTrigger(f % 90 < 40 ? (f % 40) / 40f : 0f);
        // Held past the hold's 0.4 s, released early, held again.
        pad.SetButton(GamepadButton.DpadUp, f % 80 is >= 10 and < 45 || f % 80 is >= 60 and < 68);
        pad.SetButton(GamepadButton.South, f % 13 < 3);
        _world.Keyboard.SetKey(Key.D, f % 35 is >= 5 and < 9);
        _world.Keyboard.SetKey(Key.W, f % 60 is >= 30 and < 50);
        _world.Keyboard.SetKey(Key.C, f % 100 is >= 70 and < 72);
        // The mouse moves in bursts: its delta changes, then stands at zero.
        _world.Mouse.SetPosition(new Vector2(f / 9 * 4 + Math.Min(f % 9, 4) * (f % 4), -Math.Min(f % 9, 4)));
    }

    [Fact]
    public void CopiesReadingTogetherBehaveFrameForFrameLikeCopiesReadingAlone()
    {
        var plain = new Twin();
        var toggled = new Twin();
        var masked = new Twin();
        var switched = new Twin();
        masked.Both(a => a.BindingMask = InputBinding.MaskByGroup("Keys"));
        // A listener disables and enables a copy in the middle of an update, before or after its turn.
        plain.OnConjugate = asset => (ReferenceEquals(asset, plain.Shared) ? switched.Shared : switched.Alone).Disable();
        var twins = new[] { plain, toggled, masked, switched };

        for (int f = 0; f < 400; f++)
        {
            Feed(f);
            // Off for a while, back on with the hold's button held (it then waits for a release).
            if (f == 120) toggled.Both(a => a.Disable());
            if (f == 175) toggled.Both(a => a.Enable());
            if (f == 200) toggled.Both(a => a.FindAction("Steer")!.Disable());
            if (f == 230) toggled.Both(a => a.FindAction("Steer")!.Enable());
            if (f == 260) masked.Both(a => a.BindingMask = null);
            if (f == 330) masked.Both(a => a.BindingMask = InputBinding.MaskByGroup("Pad"));
            if (f % 100 == 99) switched.Both(a => a.Enable());
            _world.Step();
            foreach (var twin in twins) twin.Record(f);
        }

        foreach (var twin in twins) Assert.Equal(twin.AloneLog, twin.SharedLog);
        // The run went through what it is meant to: holds performed, taps and mid-update switches happened.
        Assert.Contains(plain.SharedLog, l => l.Contains("Conjugate Performed"));
        Assert.Contains(plain.SharedLog, l => l.Contains("Tap Performed"));
        Assert.Contains(switched.SharedLog, l => l.Contains("Steer Canceled"));
        Assert.NotEqual(plain.SharedLog, masked.SharedLog);
        Assert.NotEqual(plain.SharedLog, toggled.SharedLog);
        // Enabled with the hold's button down, a copy ignores it until it is let go.
        Assert.Contains(toggled.SharedLog, l => l.StartsWith("175:") && l.Contains("Conjugate=(0,0) Waiting up"));
        Assert.Contains(plain.SharedLog, l => l.StartsWith("175:") && l.Contains("Conjugate=(1,0) Waiting down"));
    }
}
