namespace Platform.Input.Actions;

/// <summary>
/// One binding of an action as it is read each update: a single control, or a "1DAxis" or "2DVector"
/// composite of parts, with its processors and its latest value.
/// </summary>
internal sealed class BindingState
{
    internal enum Composite : byte { None, Axis1D, Vector2D }

    internal enum Role : byte { Negative, Positive, Up, Down, Left, Right }

    internal readonly struct PartState(Role role, InputControlPath path, int bindingIndex)
    {
        public Role Role { get; } = role;
        public InputControlPath Path { get; } = path;
        /// <summary>Index of the part in its action's binding list, for the binding mask.</summary>
        public int BindingIndex { get; } = bindingIndex;
    }

    private const int SideNeither = 0, SidePositive = 1, SideNegative = 2;
    private const int ModeDigitalNormalized = 0, ModeDigital = 1, ModeAnalog = 2;

    public BindingState(int bindingIndex) => BindingIndex = bindingIndex;

    /// <summary>Index of the binding (the composite itself for a composite) in its action's binding list.</summary>
    public int BindingIndex { get; }
    public Composite CompositeKind { get; init; }
    /// <summary>The control of a single binding; unused for composites.</summary>
    public InputControlPath Path { get; init; }
    /// <summary>False for a binding with an empty or unreadable path: it never actuates.</summary>
    public bool Readable { get; init; }
    public PartState[] Parts { get; init; } = [];
    public InputProcessor[] Processors { get; init; } = [];
    public bool HasInteractions { get; set; }

    public float MinValue { get; init; } = -1f;
    public float MaxValue { get; init; } = 1f;
    public int WhichSideWins { get; init; }
    public int Mode { get; init; }

    /// <summary>Whether the binding mask lets it through.</summary>
    public bool Active { get; set; } = true;
    /// <summary>Per part, whether the binding mask lets it through.</summary>
    public bool[] PartActive { get; init; } = [];

    /// <summary>The same binding with values of its own and every part let through, for a reading that unmasked copies share.</summary>
    public BindingState Unmasked()
    {
        var parts = new bool[PartActive.Length];
        Array.Fill(parts, true);
        return new BindingState(BindingIndex)
        {
            CompositeKind = CompositeKind,
            Path = Path,
            Readable = Readable,
            Parts = Parts,
            Processors = Processors,
            HasInteractions = HasInteractions,
            MinValue = MinValue,
            MaxValue = MaxValue,
            WhichSideWins = WhichSideWins,
            Mode = Mode,
            PartActive = parts,
        };
    }

    /// <summary>True when the binding gives a 2-vector before the action's own conversion.</summary>
    public bool IsVector => CompositeKind == Composite.Vector2D || (CompositeKind == Composite.None && Path.IsVector);

    public Vector2 Value;
    public float Magnitude;
    /// <summary>The reading before the processors at the last evaluation.</summary>
    public Vector2 Raw;

    /// <summary>Reads the binding across devices (the most actuated device wins) and runs its processors.</summary>
    public Vector2 Read(IReadOnlyList<InputDevice> devices) => Process(ReadRaw(devices));

    /// <summary>The binding's reading across devices, before its processors.</summary>
    public Vector2 ReadRaw(IReadOnlyList<InputDevice> devices) => CompositeKind switch
    {
        Composite.None => ReadControl(Path, devices),
        Composite.Axis1D => ReadAxis(devices),
        _ => ReadVector(devices),
    };

    /// <summary>Runs the binding's processors over a reading.</summary>
    public Vector2 Process(Vector2 v)
    {
        for (int i = 0; i < Processors.Length; i++)
        {
            if (Processors[i].ForVector == IsVector) v = Processors[i].Apply(v);
        }
        return v;
    }

    private static Vector2 ReadControl(in InputControlPath path, IReadOnlyList<InputDevice> devices)
        => ControlReadings.Read(path, devices);

    /// <summary>The strongest actuation among the active parts of one role, 0..1 for buttons and half axes.</summary>
    private float ReadRole(Role role, IReadOnlyList<InputDevice> devices)
    {
        float best = 0f;
        for (int i = 0; i < Parts.Length; i++)
        {
            if (Parts[i].Role != role || !PartActive[i]) continue;
            var v = ReadControl(Parts[i].Path, devices);
            float m = Parts[i].Path.IsVector ? v.Length() : MathF.Abs(v.X);
            if (m > best) best = m;
        }
        return best;
    }

    private Vector2 ReadAxis(IReadOnlyList<InputDevice> devices)
    {
        float negative = ReadRole(Role.Negative, devices);
        float positive = ReadRole(Role.Positive, devices);
        if (negative > 0f && positive > 0f)
        {
            if (WhichSideWins == SidePositive) negative = 0f;
            else if (WhichSideWins == SideNegative) positive = 0f;
            else return Vector2.Zero;
        }
        // Each side scales its own end: a half-pressed positive part gives half of MaxValue.
        return new Vector2(positive * MaxValue + negative * MinValue, 0f);
    }

    private Vector2 ReadVector(IReadOnlyList<InputDevice> devices)
    {
        float up = ReadRole(Role.Up, devices);
        float down = ReadRole(Role.Down, devices);
        float left = ReadRole(Role.Left, devices);
        float right = ReadRole(Role.Right, devices);
        if (Mode != ModeAnalog)
        {
            up = up >= InputDefaults.PressPoint ? 1f : 0f;
            down = down >= InputDefaults.PressPoint ? 1f : 0f;
            left = left >= InputDefaults.PressPoint ? 1f : 0f;
            right = right >= InputDefaults.PressPoint ? 1f : 0f;
        }
        var v = new Vector2(right - left, up - down);
        if (Mode == ModeDigitalNormalized && v.LengthSquared() > 0f) v = Vector2.Normalize(v);
        return v;
    }

    internal static bool TryRole(Composite composite, string name, out Role role)
    {
        role = default;
        string n = name.Trim().ToLowerInvariant();
        if (composite == Composite.Axis1D)
        {
            if (n == "negative") { role = Role.Negative; return true; }
            if (n == "positive") { role = Role.Positive; return true; }
            return false;
        }
        switch (n)
        {
            case "up": role = Role.Up; return true;
            case "down": role = Role.Down; return true;
            case "left": role = Role.Left; return true;
            case "right": role = Role.Right; return true;
            default: return false;
        }
    }

    internal static bool IsKnownMode(int mode) => mode is ModeDigitalNormalized or ModeDigital or ModeAnalog;
    internal static bool IsKnownSide(int side) => side is SideNeither or SidePositive or SideNegative;
}
