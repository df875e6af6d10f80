namespace Platform.Audio.Middleware;

/// <summary>A parameter's handle, looked up once from an event description; the default value reaches no parameter.</summary>
public readonly record struct ParameterId(uint EventNumber, uint Index)
{
    /// <summary>True for the empty id.</summary>
    public bool IsEmpty => Index == 0;
}
