using System.Runtime.CompilerServices;
using Platform.Core;

namespace Platform.Input.Actions;

/// <summary>
/// A named action of a map: reads its bindings every input update (the most actuated binding wins), runs its
/// phases and raises Started, Performed and Canceled. Reads give a float or a Vector2.
/// </summary>
public sealed partial class InputAction
{
    private const int NoOwner = -2;
    private const int DefaultOwner = -1;

    private readonly List<InputBinding> _bindings = new();
    private BindingState[] _states = [];
    private InputInteraction[] _interactions = [];
    private bool _hasActionInteractions;
    // The action's own reading of its bindings, and the one it shares with copies whose bindings read alike.
    private BindingReading _own = new([], [], false);
    private SharedBindingReading? _shared;
    // The shared reading's version the values stand on; 0 while they stand on the action's own reading.
    private long _sharedVersion;
    // A binding mask or a device list of its own: the action reads its bindings itself.
    private bool _masked;
    private bool _ownDevices;

    private Vector2 _value;
    private float _magnitude;
    private Vector2 _defaultValue;
    private float _defaultMagnitude;
    private Vector2 _lastPerformed;
    private bool _pressed;
    private int _pressedUpdate = -1;
    private int _releasedUpdate = -1;
    private bool _suppressed;
    private int _owner = NoOwner;
    private double _startTime;
    // The values were worked out from the bindings' current readings; the phases have seen them.
    private bool _evaluated;
    // At rest on shared readings: no timed interaction, nothing suppressed, phases where the readings put them.
    // Such an action is left out of an update unless one of its controls changed (Touched).
    private bool _quiet;
    /// <summary>The last input update in which one of the action's controls changed its reading.</summary>
    internal long Touched;
    /// <summary>Where the updater keeps this action among the enabled ones (-1: not there).</summary>
    internal int UpdaterIndex = -1;
    private bool _settled;

    internal InputAction(InputActionMap map, string name, Guid id, InputActionType type, string expectedControlType,
        string processors, string interactions, bool initialStateCheck)
    {
        ActionMap = map;
        Name = name;
        Id = id;
        Type = type;
        ExpectedControlType = expectedControlType;
        Processors = processors;
        Interactions = interactions;
        InitialStateCheck = initialStateCheck;
    }

    public string Name { get; }
    public Guid Id { get; }
    public InputActionType Type { get; }
    /// <summary>"Axis", "Button", "Vector2", "Stick" ..., or empty to take the kind of the first binding.</summary>
    public string ExpectedControlType { get; }
    public string Processors { get; }
    public string Interactions { get; }
    /// <summary>When false, a control already held as the action is enabled is ignored until it is released.</summary>
    public bool InitialStateCheck { get; }
    public InputActionMap ActionMap { get; }

    /// <summary>The action's bindings in asset order, composites followed by their parts.</summary>
    public IReadOnlyList<InputBinding> Bindings => _bindings;

    public bool Enabled { get; private set; }
    public InputActionPhase Phase { get; private set; } = InputActionPhase.Disabled;

    /// <summary>True when the action reads as a Vector2, false when it reads as a float.</summary>
    public bool IsVector { get; private set; }

    public event Action<CallbackContext>? Started;
    public event Action<CallbackContext>? Performed;
    public event Action<CallbackContext>? Canceled;

    private float PressPoint => InputDefaults.PressPoint;
    private float ReleasePoint => InputDefaults.PressPoint * InputDefaults.ReleaseFraction;

    /// <summary>Starts reading the action's controls; a destroyed asset's actions stay off.</summary>
    public void Enable()
    {
        if (Enabled || ActionMap.Asset.IsDestroyed) return;
        Enabled = true;
        Phase = InputActionPhase.Waiting;
        _owner = NoOwner;
        _lastPerformed = Vector2.Zero;
        _pressed = false;
        _pressedUpdate = _releasedUpdate = -1;
        foreach (var interaction in _interactions) interaction.Reset();
        ActionMap.ActionEnabledChanged(true);
        InputActionUpdater.Add(this);
        ControlReadings.Watch(this, _own.ReadPaths);
        _settled = false;
        SetQuiet(false);
        Evaluate();
        _suppressed = !InitialStateCheck && _magnitude >= PressPoint;
        if (_suppressed) ClearValues();
    }

    /// <summary>Stops the action; one in progress is canceled first.</summary>
    public void Disable()
    {
        if (!Enabled) return;
        if (Phase is InputActionPhase.Started or InputActionPhase.Performed)
            Raise(InputActionPhase.Canceled, _value, CurrentTime());
        if (!Enabled) return;
        Enabled = false;
        Phase = InputActionPhase.Disabled;
        _owner = NoOwner;
        _pressed = false;
        _suppressed = false;
        ClearValues();
        foreach (var interaction in _interactions) interaction.Reset();
        ActionMap.ActionEnabledChanged(false);
        InputActionUpdater.Remove(this);
        ControlReadings.Unwatch(this, _own.ReadPaths);
    }

    /// <summary>The current value as float or Vector2 (0 while disabled); other types, or the wrong one of the two, throw.</summary>
    public TValue ReadValue<TValue>() where TValue : struct => Convert<TValue>(_value, IsVector, this);

    /// <summary>True while the action's actuation is at or past the press point.</summary>
    public bool IsPressed() => _pressed;

    /// <summary>True in the update where the action went past the press point.</summary>
    public bool WasPressedThisFrame() => Enabled && _pressedUpdate == InputActionUpdater.UpdateCount;

    /// <summary>True in the update where the action fell back below the release point.</summary>
    public bool WasReleasedThisFrame() => Enabled && _releasedUpdate == InputActionUpdater.UpdateCount;

    public override string ToString() => $"{ActionMap.Name}/{Name}";

    internal static TValue Convert<TValue>(Vector2 value, bool isVector, InputAction action) where TValue : struct
    {
        if (typeof(TValue) == typeof(float) && !isVector)
        {
            float f = value.X;
            return Unsafe.As<float, TValue>(ref f);
        }
        if (typeof(TValue) == typeof(Vector2) && isVector) return Unsafe.As<Vector2, TValue>(ref value);
        throw new InvalidOperationException(
            $"Cannot read {typeof(TValue).Name} from action '{action}': it gives {(isVector ? nameof(Vector2) : "float")}.");
    }

    internal void AddBinding(InputBinding binding) => _bindings.Add(binding);

    /// <summary>Parses bindings, processors and interactions once; problems are logged against the asset.</summary>
    internal void Build()
    {
        var errors = new List<string>();
        var processors = BuildProcessors(Processors, errors);
        var entries = new List<NamedParameters>();
        var interactions = new List<InputInteraction>();
        if (!NamedParameters.TryParseList(Interactions, entries, out var listError)) errors.Add(listError);
        foreach (var e in entries)
            if (InputInteraction.Create(e, errors, -1) is { } made) interactions.Add(made);
        _hasActionInteractions = interactions.Count > 0;

        var states = new List<BindingState>();
        for (int i = 0; i < _bindings.Count; i++)
        {
            var b = _bindings[i];
            if (b.IsPartOfComposite)
            {
                errors.Add($"part '{b.Name}' ({b.Path}) follows no composite");
                continue;
            }
            BindingState? state = b.IsComposite ? BuildComposite(i, errors) : BuildSingle(b, i, errors);
            // A composite's parts belong to it, whether or not it could be built.
            if (b.IsComposite)
                while (i + 1 < _bindings.Count && _bindings[i + 1].IsPartOfComposite) i++;
            if (state is null) continue;
            int stateIndex = states.Count;
            states.Add(state);

            entries.Clear();
            if (!NamedParameters.TryParseList(b.Interactions, entries, out listError)) errors.Add(listError);
            foreach (var e in entries)
            {
                if (InputInteraction.Create(e, errors, stateIndex) is not { } made) continue;
                interactions.Add(made);
                state.HasInteractions = true;
            }
        }
        _states = states.ToArray();
        _interactions = interactions.ToArray();
        IsVector = DecideValueKind(errors);
        _own = new BindingReading(_states, processors, IsVector);
        _shared = SharedBindingReading.For(_states, processors, IsVector);

        foreach (var state in _states)
        {
            foreach (var p in state.Processors)
                if (p.ForVector != state.IsVector)
                    errors.Add($"processor {p.ProcessorKind} does not apply to a {(state.IsVector ? "2-vector" : "single-number")} binding");
        }
        foreach (var p in processors)
            if (p.ForVector != IsVector)
                errors.Add($"processor {p.ProcessorKind} does not apply to an action that gives {(IsVector ? "a 2-vector" : "one number")}");

        foreach (var error in errors) Log.Error($"Input actions '{ActionMap.Asset.Name}', action '{this}': {error}.");
        ApplyMask();
    }

    private BindingState BuildSingle(InputBinding b, int index, List<string> errors)
    {
        var path = b.Path ?? "";
        if (path.Trim().Length == 0) return new BindingState(index) { Readable = false };
        if (!InputControlPath.TryParse(path, out var parsed, out var error))
        {
            errors.Add(error);
            return new BindingState(index) { Readable = false };
        }
        return new BindingState(index) { Path = parsed, Readable = true, Processors = BuildProcessors(b.Processors, errors) };
    }

    private BindingState? BuildComposite(int index, List<string> errors)
    {
        var b = _bindings[index];
        var kinds = new List<NamedParameters>();
        if (!NamedParameters.TryParseList(b.Path, kinds, out var listError) || kinds.Count != 1)
        {
            errors.Add(listError.Length > 0 ? listError : $"composite '{b.Name}' does not name one kind: '{b.Path}'");
            return null;
        }
        var kindEntry = kinds[0];
        BindingState.Composite kind;
        float min = -1f, max = 1f, side = 0f, mode = 0f;
        string error;
        switch (kindEntry.Name.ToLowerInvariant())
        {
            case "1daxis":
                kind = BindingState.Composite.Axis1D;
                if (!kindEntry.TryGetFloat("minValue", -1f, out min, out error)) errors.Add(error);
                if (!kindEntry.TryGetFloat("maxValue", 1f, out max, out error)) errors.Add(error);
                if (!kindEntry.TryGetFloat("whichSideWins", 0f, out side, out error)) errors.Add(error);
                if (!BindingState.IsKnownSide((int)side)) { errors.Add($"composite '{b.Name}' has no whichSideWins {side}"); side = 0f; }
                break;
            case "2dvector":
                kind = BindingState.Composite.Vector2D;
                if (!kindEntry.TryGetFloat("mode", 0f, out mode, out error)) errors.Add(error);
                if (!BindingState.IsKnownMode((int)mode)) { errors.Add($"composite '{b.Name}' has no mode {mode}"); mode = 0f; }
                break;
            default:
                errors.Add($"unknown composite '{kindEntry.Name}'");
                return null;
        }
        foreach (var unused in kindEntry.Unused) errors.Add($"composite '{kindEntry.Name}' has no parameter '{unused}'");

        var parts = new List<BindingState.PartState>();
        for (int i = index + 1; i < _bindings.Count && _bindings[i].IsPartOfComposite; i++)
        {
            var part = _bindings[i];
            if (!BindingState.TryRole(kind, part.Name ?? "", out var role))
            {
                errors.Add($"composite '{b.Name}' has no part '{part.Name}'");
                continue;
            }
            var path = part.Path ?? "";
            if (path.Trim().Length == 0) continue;
            if (!InputControlPath.TryParse(path, out var parsed, out var pathError))
            {
                errors.Add(pathError);
                continue;
            }
            parts.Add(new BindingState.PartState(role, parsed, i));
        }
        return new BindingState(index)
        {
            CompositeKind = kind,
            Readable = parts.Count > 0,
            Parts = parts.ToArray(),
            PartActive = new bool[parts.Count],
            Processors = BuildProcessors(b.Processors, errors),
            MinValue = min,
            MaxValue = max,
            WhichSideWins = (int)side,
            Mode = (int)mode,
        };
    }

    private static InputProcessor[] BuildProcessors(string? text, List<string> errors)
    {
        var entries = new List<NamedParameters>();
        if (!NamedParameters.TryParseList(text, entries, out var listError)) errors.Add(listError);
        var list = new List<InputProcessor>();
        foreach (var e in entries)
            if (InputProcessor.TryCreate(e, errors, out var p)) list.Add(p);
        return list.ToArray();
    }

    private bool DecideValueKind(List<string> errors)
    {
        switch (ExpectedControlType.Trim().ToLowerInvariant())
        {
            case "vector2": case "stick": case "dpad": case "delta":
                return true;
            case "axis": case "button": case "analog": case "key": case "integer": case "digital":
                return false;
            case "":
                if (Type == InputActionType.Button) return false;
                foreach (var s in _states)
                    if (s.Readable) return s.IsVector;
                return false;
            default:
                errors.Add($"expected control type '{ExpectedControlType}' is not one this system reads; the first binding decides");
                foreach (var s in _states)
                    if (s.Readable) return s.IsVector;
                return false;
        }
    }

    /// <summary>Marks which bindings the asset's binding mask lets through.</summary>
    internal void ApplyMask()
    {
        _evaluated = _settled = false;
        _own.Invalidate();
        SetQuiet(false);
        var mask = ActionMap.Asset.BindingMask;
        _masked = mask is not null;
        foreach (var state in _states)
        {
            if (state.CompositeKind == BindingState.Composite.None)
            {
                state.Active = mask is null || mask.Value.Matches(_bindings[state.BindingIndex]);
                continue;
            }
            bool any = false;
            for (int i = 0; i < state.Parts.Length; i++)
            {
                state.PartActive[i] = mask is null || mask.Value.Matches(_bindings[state.Parts[i].BindingIndex]);
                any |= state.PartActive[i];
            }
            state.Active = any;
        }
    }

    /// <summary>Index in Bindings of the first binding matching mask, else -1.</summary>
    internal int FindBinding(in InputBinding mask)
    {
        for (int i = 0; i < _bindings.Count; i++)
            if (mask.Matches(_bindings[i])) return i;
        return -1;
    }

    private static double CurrentTime() => InputActionUpdater.Now;

    private void ClearValues()
    {
        _evaluated = false;
        SetQuiet(false);
        _value = _defaultValue = Vector2.Zero;
        _magnitude = _defaultMagnitude = 0f;
        _own.Clear();
        _sharedVersion = 0;
    }

    /// <summary>
    /// Reads every binding; the most actuated one gives the value, ties going to the earlier binding. False when
    /// every reading is what it was at the last evaluation, so the values stand as they are.
    /// </summary>
    private bool Evaluate()
    {
        // Within an update, copies whose bindings read alike take one reading.
        if (_shared is { } shared && ControlReadings.IsOpen && !_masked && !_ownDevices)
        {
            long version = shared.Take();
            if (_evaluated && _sharedVersion == version) return false;
            _sharedVersion = version;
            Adopt(shared.Reading);
            return true;
        }
        // The action's own readings are not current after values taken from the shared one.
        if (_sharedVersion != 0)
        {
            _sharedVersion = 0;
            _own.Invalidate();
        }
        if (!_own.Read(ActionMap.Asset.DeviceList)) return false;
        Adopt(_own);
        return true;
    }

    private void Adopt(BindingReading reading)
    {
        _evaluated = true;
        _value = reading.Value;
        _magnitude = reading.Magnitude;
        _defaultValue = reading.DefaultValue;
        _defaultMagnitude = reading.DefaultMagnitude;
    }

    /// <summary>The binding as the values stand on it, for the interactions that watch one binding.</summary>
    private BindingState StateOf(int index) => (_sharedVersion != 0 ? _shared!.Reading : _own).States[index];

    /// <summary>One input update: read, then advance the phases and raise callbacks.</summary>
    internal void Update(double now, int update)
    {
        if (_quiet && Touched != ControlReadings.CurrentUpdate) return;
        RunUpdate(now, update);
        SetQuiet(Enabled && _settled && _evaluated && !Timing() && !_suppressed && !_ownDevices);
    }

    // Only a hold under way moves on with time alone; every other stage answers unchanged readings with nothing.
    private bool Timing()
    {
        var interactions = _interactions;
        for (int i = 0; i < interactions.Length; i++)
            if (interactions[i].WaitsOnTime) return true;
        return false;
    }

    /// <summary>Makes the next update read the action's controls whatever changed (its devices were replaced).</summary>
    internal void Unsettle()
    {
        _ownDevices = ActionMap.Asset.Devices is not null;
        SetQuiet(false);
    }

    /// <summary>One of the action's controls changed its reading in this update.</summary>
    internal void Touch(long update)
    {
        Touched = update;
        InputActionUpdater.Touched(this);
    }

    // The updater keeps its own copy of the flag, so that it passes quiet actions by without reading them.
    private void SetQuiet(bool quiet)
    {
        _quiet = quiet;
        InputActionUpdater.QuietChanged(this, quiet);
    }

    private void RunUpdate(double now, int update)
    {
        // Unchanged readings and no interaction waiting on time: the phases and interactions already stand where
        // these readings put them, so the update would change nothing.
        if (!Evaluate() && _settled && !Timing() && !_suppressed) return;
        _settled = true;
        if (_suppressed)
        {
            if (_magnitude < ReleasePoint) _suppressed = false;
            else ClearValues();
        }

        bool was = _pressed;
        _pressed = was ? _magnitude >= ReleasePoint : _magnitude >= PressPoint;
        if (_pressed && !was) _pressedUpdate = update;
        else if (!_pressed && was) _releasedUpdate = update;

        if (!_hasActionInteractions)
        {
            RunDefault(now);
            if (!Enabled) return;
        }
        for (int i = 0; i < _interactions.Length; i++)
        {
            var interaction = _interactions[i];
            int source = interaction.Source;
            float m = source < 0 ? _defaultMagnitude : StateOf(source).Magnitude;
            Vector2 v = source < 0 ? _defaultValue : StateOf(source).Value;
            var signal = interaction.Advance(m, now);
            if (signal == InputInteraction.Signal.None) continue;
            Apply(i, signal, v, now, interaction.StartTime);
            if (!Enabled) return;
        }
    }

    private void RunDefault(double now)
    {
        float m = _defaultMagnitude;
        var v = _defaultValue;
        switch (Type)
        {
            case InputActionType.Button:
                if (_owner == NoOwner && m >= PressPoint)
                    Apply(DefaultOwner, InputInteraction.Signal.Start | InputInteraction.Signal.Perform, v, now, now);
                else if (_owner == DefaultOwner && m < ReleasePoint)
                    Apply(DefaultOwner, InputInteraction.Signal.Cancel, v, now, _startTime);
                break;
            case InputActionType.Value:
                if (_owner == NoOwner && m > 0f)
                    Apply(DefaultOwner, InputInteraction.Signal.Start | InputInteraction.Signal.Perform, v, now, now);
                else if (_owner == DefaultOwner && m == 0f)
                    Apply(DefaultOwner, InputInteraction.Signal.Cancel, v, now, _startTime);
                else if (_owner == DefaultOwner && v != _lastPerformed)
                    Apply(DefaultOwner, InputInteraction.Signal.Perform, v, now, _startTime);
                break;
            default:
                if (v != _lastPerformed && (_owner is NoOwner or DefaultOwner))
                {
                    if (_owner == NoOwner) { _owner = DefaultOwner; _startTime = now; }
                    _lastPerformed = v;
                    Raise(InputActionPhase.Performed, v, now);
                }
                break;
        }
    }

    /// <summary>
    /// Applies a source's signals. The source that moved the action off Waiting owns it until it cancels or ends;
    /// signals of other sources in the meantime are dropped.
    /// </summary>
    private void Apply(int owner, InputInteraction.Signal signal, Vector2 value, double now, double startTime)
    {
        if ((signal & InputInteraction.Signal.Start) != 0 && _owner == NoOwner)
        {
            _owner = owner;
            _startTime = startTime;
            Raise(InputActionPhase.Started, value, now);
            if (!Enabled) return;
        }
        if ((signal & InputInteraction.Signal.Perform) != 0 && (_owner == owner || _owner == NoOwner))
        {
            if (_owner == NoOwner)
            {
                _owner = owner;
                _startTime = startTime;
                Raise(InputActionPhase.Started, value, now);
                if (!Enabled) return;
            }
            _lastPerformed = value;
            Raise(InputActionPhase.Performed, value, now);
            if (!Enabled) return;
        }
        if ((signal & InputInteraction.Signal.Cancel) != 0 && _owner == owner)
        {
            Raise(InputActionPhase.Canceled, value, now);
            if (!Enabled) return;
            EndCycle();
        }
        if ((signal & InputInteraction.Signal.End) != 0 && _owner == owner) EndCycle();
    }

    private void EndCycle()
    {
        _owner = NoOwner;
        _lastPerformed = Vector2.Zero;
        Phase = InputActionPhase.Waiting;
    }

    private void Raise(InputActionPhase phase, Vector2 value, double now)
    {
        Phase = phase;
        var handler = phase switch
        {
            InputActionPhase.Started => Started,
            InputActionPhase.Performed => Performed,
            _ => Canceled,
        };
        if (handler is null) return;
        try { handler(new CallbackContext(this, phase, value, IsVector, now, _startTime)); }
        catch (Exception e) { Log.Exception(e); }
    }
}
