using System.Globalization;

namespace Platform.Core;

/// <summary>The end of the log chain: formats, writes to the console and tells listeners.</summary>
public sealed class PlatformLogHandler : ILogHandler
{
    public void LogFormat(LogType logType, Object? context, string format, params object?[] args)
    {
        string text = args.Length == 0 ? format : string.Format(CultureInfo.InvariantCulture, format, args);
        Log.Deliver(new LogMessage(logType, text, context));
    }

    public void LogException(Exception exception, Object? context)
        => Log.Deliver(new LogMessage(LogType.Exception, exception.ToString(), context));
}
