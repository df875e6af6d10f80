using Quillmar.Vehicles;

namespace Quillmar.Pellux.Dragway;

/// <summary>The computer's drag driver: full throttle throughout, leaves the line a random moment after the tree shows 1, shifts as an automatic.</summary>
public sealed class DragAIInput : DragDriver
{
    internal Vector2 _launchReaction = new(0.4f, 1.0f);

    internal override float ThrottleInput() => 1f;

    internal override bool WantsLaunch(StagedState staged) => staged._ready && Time.CurrentTime > staged._launchTime;

    internal override void SelectDriveMode(TCU tcu) => tcu.Sport();

    public override void OnCountdown(int countdown)
    {
        if (countdown == 1 && _currentState is StagedState staged)
            staged._launchTime = Time.CurrentTime + LaunchDelay(_launchReaction);
    }

    /// <summary>A reaction between the two delays, s.</summary>
    internal static float LaunchDelay(Vector2 window) => Random.Range(window.X, window.Y);
}
