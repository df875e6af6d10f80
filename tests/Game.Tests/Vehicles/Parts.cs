using Quillmar.Vehicles;

namespace Game.Tests.Vehicles;

/// <summary>Small builders for drivetrain parts with test-friendly defaults.</summary>
internal static class Parts
{
    /// <summary>0.5 of maximum torque at rest, all of it at half the rpm range, 0.8 at the top.</summary>
    public static AnimationCurve ExampleCurve() =>
        new(new Keyframe(0f, 0.5f), new Keyframe(0.5f, 1f), new Keyframe(1f, 0.8f));

    public static Engine.Specs Specs(AnimationCurve? curve = null, float maxTorqueKgfm = 40f, int maxRpm = 7000) => new()
    {
        _torqueCurve = curve ?? ExampleCurve(),
        _maxTorque = maxTorqueKgfm,
        _maxRpm = maxRpm,
        _cylinders = 6,
        _bore = 0.086f,
        _stroke = 0.086f,
    };

    public static Engine.IdleActuator Idle(int idleRpm = 800, int window = 100, float maxThrottle = 0.2f, int steps = 10, float stepsDelay = 0.05f) => new()
    {
        _idleRpm = idleRpm,
        _coldIdleRpm = idleRpm + 200,
        _window = window,
        maxThrottle = maxThrottle,
        steps = steps,
        stepsDelay = stepsDelay,
    };

    public static Engine AddEngine(GameObject go, Engine.Specs? specs = null, Engine.IdleActuator? idle = null, float inertia = 0.2f, float drag = 0.05f)
    {
        var engine = go.AddComponent<Engine>();
        engine._name = "Test six";
        engine._specs = specs ?? Specs();
        engine._idleActuator = idle ?? Idle();
        engine._inertia = inertia;
        engine._drag = drag;
        return engine;
    }

    /// <summary>A curve that gives no torque anywhere: with zero drag the engine then keeps whatever speed it is given.</summary>
    public static AnimationCurve Flat(float value = 0f) => new(new Keyframe(0f, value), new Keyframe(1f, value));

    public static float RpmToRadPerSecond(float rpm) => rpm * PowertrainComponentV2.RPM_2_RADSEC;
}

/// <summary>An end of the chain that records what reaches it and hands back a set speed.</summary>
internal sealed class RecordingOutput : PowertrainComponentV2
{
    public float LastTorque = float.NaN;
    public float LastInertia = float.NaN;
    public float LastRpmInertia = float.NaN;
    public float LastSpeedQuery = float.NaN;
    public float ReturnRpm;
    public float SpeedPerRpm = 1f;
    public int TorqueCalls;

    public override void TorqueUpdate(float dt, float torque, float inertia)
    {
        LastTorque = torque;
        LastInertia = inertia;
        TorqueCalls++;
    }

    public override float RpmUpdate(float dt, float inertia)
    {
        LastRpmInertia = inertia;
        return ReturnRpm;
    }

    public override float QueryInertia(float inertia) => inertia + 1f;

    public override float RpmToSpeed(float rpm)
    {
        LastSpeedQuery = rpm;
        return rpm * SpeedPerRpm;
    }
}
