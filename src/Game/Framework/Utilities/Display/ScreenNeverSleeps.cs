namespace Quillmar.Utilities;

/// <summary>Keeps the display awake while the game runs.</summary>
public sealed class ScreenNeverSleeps : Behaviour
{
    protected internal override void Awake() => Screen.SleepTimeout = Screen.NeverSleep;
}
