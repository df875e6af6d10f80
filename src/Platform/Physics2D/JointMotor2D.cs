namespace Platform.Physics2D;

/// <summary>A joint motor: the wanted speed in degrees per second and the most torque (N m) it may use to reach it.</summary>
public struct JointMotor2D
{
    public float MotorSpeed;
    public float MaxMotorTorque;

    public JointMotor2D(float motorSpeed, float maxMotorTorque)
    {
        MotorSpeed = motorSpeed;
        MaxMotorTorque = maxMotorTorque;
    }
}
