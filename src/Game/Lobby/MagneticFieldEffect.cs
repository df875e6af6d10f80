/// <summary>Marks the globe's magnetic-field object.</summary>
public sealed class MagneticFieldEffect : Behaviour
{
}
