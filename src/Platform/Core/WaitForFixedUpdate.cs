namespace Platform.Core;

/// <summary>Resumes right after the next physics step and its contact callbacks.</summary>
public sealed class WaitForFixedUpdate : YieldInstruction { }
