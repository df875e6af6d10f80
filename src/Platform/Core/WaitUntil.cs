namespace Platform.Core;

/// <summary>Waits until the condition becomes true, checked once per frame.</summary>
public sealed class WaitUntil(Func<bool> condition) : CustomYieldInstruction
{
    public override bool KeepWaiting => !condition();
}
