/*
 * Wraps the platform's log handler for as long as this component lives. Awake stores the current
 * handler and installs a wrapper around it, which shortens messages and passes them on; exceptions
 * go through uncut.
 */
using System.Globalization;

namespace Quillmar.Utilities;

/// <summary>The app's log filter: every message is cut to begin at its first "Assets/" before it reaches the platform log.</summary>
public sealed class CustomLogHandler : Behaviour
{
    private ILogHandler? originalHandler;

    protected internal override void Awake()
    {
        originalHandler = Log.Handler;
        Log.Handler = new SubCustomLogHandler(originalHandler);
        DontDestroyOnLoad(GameObject);
    }

    protected internal override void OnDestroy()
    {
        // Restores only while the wrapper is still the active handler, so a different handler
        // installed later is not thrown out.
        if (originalHandler is not null && Log.Handler is SubCustomLogHandler) Log.Handler = originalHandler;
    }

    /// <summary>The handler installed in the log chain.</summary>
    public sealed class SubCustomLogHandler(ILogHandler originalHandler) : ILogHandler
    {
        private const string Marker = "Assets/";

        public void LogFormat(LogType logType, Object? context, string format, params object?[] args)
        {
            string text;
            try
            {
                // Without arguments the text is taken literally, so braces in it cannot cause a
                // format error.
                text = args.Length == 0 ? format : string.Format(CultureInfo.InvariantCulture, format, args);
            }
            catch (FormatException e)
            {
                originalHandler.LogException(e, context);
                return;
            }
            int at = text.IndexOf(Marker, StringComparison.Ordinal);
            // Index 0 needs no cut and -1 means no marker: "in C:/Game/Assets/A.cs" becomes
            // "Assets/A.cs".
            if (at > 0) text = text[at..];
            originalHandler.LogFormat(logType, context, Log.FinishedTextFormat, text);
        }

        public void LogException(Exception exception, Object? context) => originalHandler.LogException(exception, context);
    }
}
