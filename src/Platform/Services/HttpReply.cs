namespace Platform.Services;

/// <summary>The outcome of one HTTP request: status 0 when no answer came (then Error holds why).</summary>
public sealed record HttpReply(int StatusCode, string Body, string Error)
{
    public bool Success => StatusCode is >= 200 and < 300;
}
