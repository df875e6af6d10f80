/// <summary>Keeps a renderer out of the livery (lamps, glass that share the paint's shader).</summary>
public sealed class IgnoreLivery : Component
{
}
