namespace Platform.Networking;

/// <summary>A smoothed round-trip time from ping answers (exponential moving average over about six samples).</summary>
public sealed class RoundTripEstimate
{
    private const double Smoothing = 2.0 / (6 + 1);

    /// <summary>Seconds; 0 before the first answer.</summary>
    public double Value { get; private set; }
    public int Samples { get; private set; }

    public void Add(double sample)
    {
        if (!double.IsFinite(sample) || sample < 0) return;
        Value = Samples == 0 ? sample : Value + Smoothing * (sample - Value);
        Samples++;
    }
}
