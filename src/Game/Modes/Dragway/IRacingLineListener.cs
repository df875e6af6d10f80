namespace Quillmar.Pellux.Dragway;

/// <summary>What a drag lane tells the car standing in it; found on the car's body and below it.</summary>
public interface IRacingLineListener
{
    void OnPreStage();
    void OnStage();
    void OnReady();
    void OnCountdown(int countdown);

    /// <summary>The run is invalid: a false start or a stalled run.</summary>
    void OnFalseStart();

    void OnLaunched(float reaction);
    void OnCheckpoint(DragRaceLine.RaceResults results);
    void OnFinished();
    void OnLoser();
    void OnWinner();
}
