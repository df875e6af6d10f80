namespace Quillmar.Vehicles;

/// <summary>The control surface of a simple car: steering, steering angle, throttle, brake and speed.</summary>
public interface ICockpit
{
    /// <summary>-1..1.</summary>
    float Steering { get; set; }

    /// <summary>Degrees.</summary>
    float SteeringAngle { get; set; }

    float Throttle { get; set; }
    float Brake { get; set; }

    /// <summary>A simple vehicle reads 0 here; its drivers measure speed from the body.</summary>
    float Speed { get; }
}
