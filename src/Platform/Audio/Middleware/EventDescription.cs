namespace Platform.Audio.Middleware;

/// <summary>A handle to a loaded event's description: path, GUID, 3D flag, parameters; it makes instances.</summary>
public readonly struct EventDescription
{
    private readonly EventDefinition? _def;

    internal EventDescription(EventDefinition def) => _def = def;

    private EventDefinition? Def => _def is { Loaded: true } ? _def : null;

    /// <summary>True while the event's bank is loaded.</summary>
    public bool IsValid() => Def is not null;

    public string Path => Def?.Path ?? "";

    public Guid Guid => Def?.Guid ?? Guid.Empty;

    public AudioResult Is3D(out bool is3D)
    {
        is3D = Def?.Is3D ?? false;
        return Def is null ? AudioResult.InvalidHandle : AudioResult.Ok;
    }

    /// <summary>True when every instrument ends by itself.</summary>
    public AudioResult IsOneShot(out bool oneShot)
    {
        oneShot = Def?.IsOneShot ?? false;
        return Def is null ? AudioResult.InvalidHandle : AudioResult.Ok;
    }

    public int ParameterCount => Def?.Parameters.Length ?? 0;

    /// <summary>A parameter's description (with the id that SetParameterByID takes), by case-insensitive name.</summary>
    public AudioResult GetParameterDescriptionByName(string name, out ParameterDescription parameter)
    {
        parameter = default;
        var def = Def;
        if (def is null) return AudioResult.InvalidHandle;
        int index = def.FindParameter(name);
        if (index < 0) return AudioResult.NotFound;
        return GetParameterDescriptionByIndex(index, out parameter);
    }

    public AudioResult GetParameterDescriptionByIndex(int index, out ParameterDescription parameter)
    {
        parameter = default;
        var def = Def;
        if (def is null) return AudioResult.InvalidHandle;
        if (index < 0 || index >= def.Parameters.Length) return AudioResult.InvalidParameter;
        var p = def.Parameters[index];
        parameter = new ParameterDescription(p.Name, new ParameterId(def.Number, (uint)index + 1), p.Minimum, p.Maximum, p.Default);
        return AudioResult.Ok;
    }

    /// <summary>A new instance of this event.</summary>
    public AudioResult CreateInstance(out EventInstance instance)
    {
        var def = Def;
        instance = def is null ? default : AudioMiddleware.CreateInstance(def);
        if (def is null) return AudioResult.InvalidHandle;
        return instance.IsValid() ? AudioResult.Ok : AudioResult.OutOfVoices;
    }
}
