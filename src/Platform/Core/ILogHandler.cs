namespace Platform.Core;

/// <summary>A link of the log chain: every message passes through the installed handler.</summary>
public interface ILogHandler
{
    void LogFormat(LogType logType, Object? context, string format, params object?[] args);
    void LogException(Exception exception, Object? context);
}
