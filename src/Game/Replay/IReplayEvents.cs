/// <summary>A component that is told when a replay starts and ends.</summary>
public interface IReplayEvents
{
    void RecordStarted();
    void RecordEnded();
    void ReplayStarted();
    void ReplayEnded();
}
