namespace Quillmar.Vehicles;

/// <summary>Unit conversions shared by the drivetrain and its read-outs.</summary>
public static class UnitsUtility
{
    public static float TorqueToPowerInKW(float angularVelocity, float torque) => torque * angularVelocity / 1000f;

    public static float Kw2Hp(float kw) => kw * 1.34102f;
}
