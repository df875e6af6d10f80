namespace Quillmar.Vehicles;

/// <summary>A wheel as the drivetrain, brakes, steering and assists see it.</summary>
public interface IWheel
{
    /// <summary>Wheel mass in kg, the base of the wheel's own inertia.</summary>
    float Mass { get; set; }

    /// <summary>Wheel radius in m.</summary>
    float Radius { get; set; }

    /// <summary>Drive torque in N m for the coming physics step.</summary>
    float Torque { get; set; }

    /// <summary>Brake torque in N m for the coming physics step.</summary>
    float BrakeTorque { get; set; }

    /// <summary>Tyre friction stiffness.</summary>
    float Friction { get; set; }

    /// <summary>Longitudinal slip at the last ground contact.</summary>
    float FowardSlip { get; }

    /// <summary>Lateral slip at the last ground contact.</summary>
    float SidewaysSlip { get; }

    /// <summary>Wheel speed in revolutions per minute.</summary>
    float Rpm { get; }

    /// <summary>World velocity of the body at the wheel, recorded after the last step.</summary>
    Vector3 Velocity { get; set; }

    /// <summary>The wheel's rotation speed as the physics wheel keeps it.</summary>
    float AngularVelocity { get; set; }

    /// <summary>Moment of inertia in kg m².</summary>
    float Inertia { get; set; }

    /// <summary>Steer angle in degrees.</summary>
    float SteerAngle { get; set; }

    /// <summary>World position of the last ground contact.</summary>
    Vector3 GroundPoint { get; }

    /// <summary>Whether the wheel touched the ground in the last physics step.</summary>
    bool IsGrounded();
}
