namespace Quillmar.Vehicles;

/// <summary>Unit conversions shared by the drivetrain and its read-outs.</summary>
public static class UnitsUtility
{
    public static float TorqueToPowerInKW(float angularVelocity, float torque) => torque * angularVelocity / 1000f;

    /// <summary>The same as the plain form; the by-reference form is what the utilities' callers pass.</summary>
    public static float TorqueToPowerInKW(ref float angularVelocity, ref float torque) => torque * angularVelocity / 1000f;

    public static float Kw2Hp(float kw) => kw * 1.34102f;
}
