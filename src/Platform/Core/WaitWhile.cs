namespace Platform.Core;

/// <summary>Waits while the condition stays true, checked once per frame.</summary>
public sealed class WaitWhile(Func<bool> condition) : CustomYieldInstruction
{
    public override bool KeepWaiting => condition();
}
