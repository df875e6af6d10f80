namespace Platform.Input.Actions;

/// <summary>
/// An interaction of a binding or an action and its own progress: "Press" (pressPoint, behavior 0 press,
/// 1 release, 2 press and release) or "Hold" (duration, pressPoint).
/// </summary>
internal sealed class InputInteraction
{
    internal enum Kind : byte { Press, Hold }

    internal enum Stage : byte { Waiting, Started, Performed }

    /// <summary>What the interaction asks of its action in one update.</summary>
    [Flags]
    internal enum Signal : byte { None = 0, Start = 1, Perform = 2, Cancel = 4, End = 8 }

    private const int PressOnly = 0, ReleaseOnly = 1, PressAndRelease = 2;

    private InputInteraction(Kind kind, float pressPoint, float duration, int behavior)
    {
        InteractionKind = kind;
        PressPoint = pressPoint;
        ReleasePoint = pressPoint * InputDefaults.ReleaseFraction;
        Duration = duration;
        Behavior = behavior;
    }

    public Kind InteractionKind { get; }
    public float PressPoint { get; }
    public float ReleasePoint { get; }
    public float Duration { get; }
    public int Behavior { get; }

    /// <summary>-1 for the bindings without their own interactions, else the binding this interaction watches.</summary>
    public int Source { get; init; } = -1;

    public Stage Progress { get; private set; }

    /// <summary>True while a hold runs towards its duration: the update advances it though the readings stand still.</summary>
    public bool WaitsOnTime => InteractionKind == Kind.Hold && Progress == Stage.Started;

    public double StartTime { get; private set; }

    public static InputInteraction? Create(NamedParameters p, List<string> errors, int source)
    {
        float Read(string key, float fallback)
        {
            if (!p.TryGetFloat(key, fallback, out float v, out string error)) errors.Add(error);
            return v;
        }
        InputInteraction? made = null;
        switch (p.Name.ToLowerInvariant())
        {
            case "press":
                float point = Read("pressPoint", InputDefaults.PressPoint);
                int behavior = (int)Read("behavior", PressOnly);
                if (behavior is < PressOnly or > PressAndRelease)
                {
                    errors.Add($"interaction 'Press' has no behavior {behavior}");
                    behavior = PressOnly;
                }
                made = new InputInteraction(Kind.Press, Positive(point, InputDefaults.PressPoint), 0f, behavior) { Source = source };
                break;
            case "hold":
                float duration = Read("duration", InputDefaults.HoldTime);
                float press = Read("pressPoint", InputDefaults.PressPoint);
                made = new InputInteraction(Kind.Hold, Positive(press, InputDefaults.PressPoint), duration > 0f ? duration : InputDefaults.HoldTime, PressOnly) { Source = source };
                break;
            default:
                errors.Add($"unknown interaction '{p.Name}'");
                return null;
        }
        foreach (var unused in p.Unused) errors.Add($"interaction '{p.Name}' has no parameter '{unused}'");
        return made;
    }

    private static float Positive(float value, float fallback) => value > 0f ? value : fallback;

    public void Reset()
    {
        Progress = Stage.Waiting;
        StartTime = 0;
    }

    /// <summary>Advances with this update's actuation; returns what the action should do, in order Start, Perform, Cancel, End.</summary>
    public Signal Advance(float actuation, double now)
    {
        bool down = actuation >= PressPoint;
        bool up = actuation < ReleasePoint;
        if (InteractionKind == Kind.Hold)
        {
            var signal = Signal.None;
            if (Progress == Stage.Waiting)
            {
                if (!down) return Signal.None;
                Progress = Stage.Started;
                StartTime = now;
                signal = Signal.Start;
            }
            if (Progress == Stage.Started)
            {
                if (up) { Progress = Stage.Waiting; return signal | Signal.Cancel; }
                // A hair of tolerance so that twenty steps of 0.02 s complete a 0.4 s hold.
                if (now - StartTime >= Duration - 1e-5) { Progress = Stage.Performed; return signal | Signal.Perform; }
                return signal;
            }
            if (up) { Progress = Stage.Waiting; return Signal.Cancel; }
            return Signal.None;
        }

        switch (Progress)
        {
            case Stage.Waiting:
                if (!down) return Signal.None;
                StartTime = now;
                if (Behavior == ReleaseOnly) { Progress = Stage.Started; return Signal.Start; }
                Progress = Stage.Performed;
                return Signal.Start | Signal.Perform;
            default:
                if (!up) return Signal.None;
                Progress = Stage.Waiting;
                return Behavior switch
                {
                    PressOnly => Signal.Cancel,
                    _ => Signal.Perform | Signal.End,
                };
        }
    }
}
