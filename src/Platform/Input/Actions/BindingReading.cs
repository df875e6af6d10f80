namespace Platform.Input.Actions;

/// <summary>
/// An action's bindings read together: each binding's processed value and actuation, the most actuated one as
/// the action's value (ties going to the earlier binding), and the same without the bindings that have
/// interactions of their own.
/// </summary>
internal sealed class BindingReading
{
    // The update whose shared readings the values stand on (0: none).
    private long _seenUpdate;

    public BindingReading(BindingState[] states, InputProcessor[] processors, bool isVector)
    {
        States = states;
        Processors = processors;
        IsVector = isVector;
        ReadPaths = ReadPathsOf(states);
    }

    public BindingState[] States { get; }
    /// <summary>The action's own processors, run after each binding's.</summary>
    public InputProcessor[] Processors { get; }
    public bool IsVector { get; }
    /// <summary>Every control the bindings read.</summary>
    public InputControlPath[] ReadPaths { get; }

    /// <summary>True once the values stand on the bindings' readings; false after Clear.</summary>
    public bool Evaluated { get; private set; }
    public Vector2 Value { get; private set; }
    public float Magnitude { get; private set; }
    public Vector2 DefaultValue { get; private set; }
    public float DefaultMagnitude { get; private set; }

    /// <summary>Reads every binding; false when every reading is what it was at the last read, so the values stand as they are.</summary>
    public bool Read(IReadOnlyList<InputDevice> devices)
    {
        bool allAttached = ReferenceEquals(devices, InputSystem.Devices);
        // No bound control moved since the readings these values stand on: skip reading the bindings one by one.
        if (Evaluated && allAttached && ControlReadings.NoneChangedSince(ReadPaths, _seenUpdate)) return false;
        bool changed = !Evaluated;
        for (int i = 0; i < States.Length; i++)
        {
            var state = States[i];
            var raw = state.Readable && state.Active ? state.ReadRaw(devices) : Vector2.Zero;
            if (raw != state.Raw) changed = true;
            state.Raw = raw;
        }
        _seenUpdate = ControlReadings.IsOpen && allAttached ? ControlReadings.CurrentUpdate : 0;
        if (!changed) return false;
        Evaluated = true;
        float best = 0f, bestDefault = 0f;
        Vector2 value = Vector2.Zero, defaultValue = Vector2.Zero;
        for (int i = 0; i < States.Length; i++)
        {
            var state = States[i];
            if (!state.Readable || !state.Active)
            {
                state.Value = Vector2.Zero;
                state.Magnitude = 0f;
                continue;
            }
            var v = ToActionKind(state.Process(state.Raw), state.IsVector);
            for (int p = 0; p < Processors.Length; p++)
                if (Processors[p].ForVector == IsVector) v = Processors[p].Apply(v);
            float m = IsVector ? v.Length() : MathF.Abs(v.X);
            state.Value = v;
            state.Magnitude = m;
            if (m > best) { best = m; value = v; }
            if (!state.HasInteractions && m > bestDefault) { bestDefault = m; defaultValue = v; }
        }
        Value = value;
        Magnitude = best;
        DefaultValue = defaultValue;
        DefaultMagnitude = bestDefault;
        return true;
    }

    /// <summary>Zeroes the values; the next read works them out again whatever it finds.</summary>
    public void Clear()
    {
        Evaluated = false;
        Value = DefaultValue = Vector2.Zero;
        Magnitude = DefaultMagnitude = 0f;
        foreach (var state in States)
        {
            state.Value = Vector2.Zero;
            state.Magnitude = 0f;
        }
    }

    /// <summary>The next read works the values out again whatever it finds (the raw readings are not current).</summary>
    public void Invalidate() => Evaluated = false;

    private Vector2 ToActionKind(Vector2 v, bool bindingIsVector)
    {
        if (bindingIsVector == IsVector) return v;
        // A stick on a one-number action reads as its deflection; one number cannot make a vector.
        return bindingIsVector ? new Vector2(v.Length(), 0f) : Vector2.Zero;
    }

    private static InputControlPath[] ReadPathsOf(BindingState[] states)
    {
        var paths = new List<InputControlPath>();
        foreach (var state in states)
        {
            if (!state.Readable) continue;
            if (state.CompositeKind == BindingState.Composite.None) paths.Add(state.Path);
            foreach (var part in state.Parts) paths.Add(part.Path);
        }
        return paths.ToArray();
    }
}
