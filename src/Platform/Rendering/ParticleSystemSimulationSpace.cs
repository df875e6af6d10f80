namespace Platform.Rendering;

/// <summary>Whether live particles move with the system's object (Local) or stay where they were emitted (World).</summary>
public enum ParticleSystemSimulationSpace
{
    Local,
    World,
}
