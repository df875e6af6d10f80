namespace Platform.Core;

/// <summary>The engine log: one replaceable handler chain through which every message passes.</summary>
public static class Log
{
    /// <summary>The format that hands an already finished text down the chain without formatting it again.</summary>
    public const string FinishedTextFormat = "{0}";

    private static ILogHandler s_handler = new PlatformLogHandler();

    static Log() => EngineLoop.AddResetHook(() =>
    {
        s_handler = new PlatformLogHandler();
        Received = null;
    });

    /// <summary>The head of the chain; filters wrap the previous head and hand messages on.</summary>
    public static ILogHandler Handler
    {
        get => s_handler;
        set => s_handler = value ?? new PlatformLogHandler();
    }

    /// <summary>Lowest level written to the console; tests turn it up to keep output quiet.</summary>
    public static LogType ConsoleLevel { get; set; } = LogType.Log;
    public static bool WriteToConsole { get; set; } = true;

    /// <summary>Every finished message that reached the platform log.</summary>
    public static event Action<LogMessage>? Received;

    public static void Info(object? message, Object? context = null) => Send(LogType.Log, message, context);
    public static void Warning(object? message, Object? context = null) => Send(LogType.Warning, message, context);
    public static void Error(object? message, Object? context = null) => Send(LogType.Error, message, context);

    public static void Exception(Exception exception, Object? context = null)
    {
        try { s_handler.LogException(exception, context); }
        catch (System.Exception e) { Console.Error.WriteLine($"Log handler failed: {e.Message}"); }
    }

    public static void Format(LogType type, Object? context, string format, params object?[] args)
    {
        try { s_handler.LogFormat(type, context, format, args); }
        catch (System.Exception e) { Console.Error.WriteLine($"Log handler failed: {e.Message}"); }
    }

    private static void Send(LogType type, object? message, Object? context)
        => Format(type, context, FinishedTextFormat, message?.ToString() ?? "Null");

    internal static void Deliver(LogMessage message)
    {
        if (WriteToConsole && Severity(message.Type) >= Severity(ConsoleLevel))
        {
            var writer = message.Type == LogType.Log ? Console.Out : Console.Error;
            writer.WriteLine(message.Type == LogType.Log ? message.Text : $"[{message.Type}] {message.Text}");
        }
        Received?.Invoke(message);
    }

    private static int Severity(LogType t) => t switch
    {
        LogType.Log => 0,
        LogType.Warning => 1,
        LogType.Assert => 2,
        LogType.Error => 2,
        _ => 3,
    };
}
