namespace Quillmar.Vehicles;

/// <summary>One lamp of a car, switched by kind; the conjugate flag is set on every module at once.</summary>
public interface ILightModule
{
    /// <summary>The lamp kind; constant for a module.</summary>
    LightTypes Type { get; }

    /// <summary>Switched state; setting the value it already has is allowed.</summary>
    bool IsOn { get; set; }

    /// <summary>Conjugate mode: turn signals burn steadily while they are not blinking.</summary>
    bool Conjugate { get; set; }
}
