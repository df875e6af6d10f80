namespace Game.Tests.Replay;

/// <summary>Writes replay start and end into a shared log.</summary>
public sealed class EventLog : Behaviour, IReplayEvents
{
    public List<string> Log = new();
    public void RecordStarted() { }
    public void RecordEnded() { }
    public void ReplayStarted() => Log.Add("replay started");
    public void ReplayEnded() => Log.Add("replay ended");
}
