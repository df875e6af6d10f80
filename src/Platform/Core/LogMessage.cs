namespace Platform.Core;

/// <summary>One finished log line as the platform log received it.</summary>
public readonly record struct LogMessage(LogType Type, string Text, Object? Context);
