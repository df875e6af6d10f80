using System.Reflection;
using System.Text.Json;

/// <summary>How a watcher reports a stored value it could not load.</summary>
internal static class LoadFailure
{
    /// <summary>One error line naming the key and what was wrong; a stack trace only for faults that are not bad data.</summary>
    public static void Report(string id, Exception e, Object? context)
    {
        if (e is TargetInvocationException { InnerException: { } inner }) e = inner;
        Log.Error("Error trying to load variable: " + id + " (" + e.Message + ")", context);
        if (e is not JsonException and not InvalidOperationException) Log.Exception(e, context);
    }
}
