namespace Platform.Core;

/// <summary>The clocks of one loop; Time reads them.</summary>
internal sealed class TimeState
{
    public float FixedDeltaTime = 0.02f;
    public float TimeScale = 1f;
    public float MaximumDeltaTime = 1f / 3f;
    public float DeltaTime;
    public float UnscaledDeltaTime;
    public double FrameTime;
    public double FixedTime;
    public double UnscaledTime;
    public int FrameCount;
    public bool InFixedStep;
    public double Accumulator;

    /// <summary>The physics clock inside a fixed step, the frame clock otherwise.</summary>
    public double CurrentTime => InFixedStep ? FixedTime : FrameTime;
}
