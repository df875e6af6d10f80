/// <summary>A component whose state the replay records and plays back.</summary>
public interface IReplayable
{
    /// <summary>Unique among the replayables of one replay object.</summary>
    int ID { get; }

    /// <summary>A sample taken now; disconnected reports a jump since the previous sample.</summary>
    ReplayValue[] Record(out bool disconnected);

    /// <summary>Writes a (possibly interpolated) sample back.</summary>
    void Replay(ReplayValue[] data);
}
