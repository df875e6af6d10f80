/*
 * Records the race callbacks as text entries in one ordered list, all through a single method that
 * then hands the entry to an optional hook. Reaction time and checkpoint results are stored before
 * their entries are added, so the hook can already read them.
 */
using Quillmar.Pellux.Dragway;

namespace Game.Tests.Modes.Dragway;

/// <summary>Sits on a test car and writes down what its lane tells it, in order.</summary>
public sealed class ListenerLog : Behaviour, IRacingLineListener
{
    public readonly List<string> Calls = new();
    public readonly List<DragRaceLine.RaceResults> Marks = new();
    public float? Reaction;
    public Action<string>? Heard;

    private void Add(string call)
    {
        // The entry is listed before Heard runs, so a handler finds it as the last of Calls.
        Calls.Add(call);
        Heard?.Invoke(call);
    }

    public void OnPreStage() => Add("PreStage");
    public void OnStage() => Add("Stage");
    public void OnReady() => Add("Ready");
    public void OnCountdown(int countdown) => Add("Countdown " + countdown);
    public void OnFalseStart() => Add("FalseStart");

    public void OnLaunched(float reaction)
    {
        Reaction = reaction;
        Add("Launched");
    }

    public void OnCheckpoint(DragRaceLine.RaceResults results)
    {
        Marks.Add(results);
        Add("Checkpoint " + results.length);
    }

    public void OnFinished() => Add("Finished");
    public void OnLoser() => Add("Loser");
    public void OnWinner() => Add("Winner");
}
