using System.Text.Json;

namespace Quillmar.BackendService;

/// <summary>Reads a small JSON body, turning anything unreadable into a 400 with the reason.</summary>
public static class RequestBodies
{
    public const int MaxBytes = 16 * 1024;

    public static async Task<(T? body, IResult? error)> ReadAsync<T>(HttpRequest request) where T : class
    {
        if (request.ContentLength > MaxBytes) return (null, ApiErrors.Error(StatusCodes.Status413PayloadTooLarge, "body too large"));
        try
        {
            using var buffer = new MemoryStream();
            await request.Body.CopyToAsync(buffer);
            if (buffer.Length > MaxBytes) return (null, ApiErrors.Error(StatusCodes.Status413PayloadTooLarge, "body too large"));
            if (buffer.Length == 0) return (null, ApiErrors.BadRequest("a JSON body is required"));
            var body = JsonSerializer.Deserialize<T>(buffer.GetBuffer().AsSpan(0, (int)buffer.Length));
            return body is null ? (null, ApiErrors.BadRequest("a JSON object is required")) : (body, null);
        }
        catch (JsonException)
        {
            return (null, ApiErrors.BadRequest("the body is not valid JSON of the expected shape"));
        }
    }

    /// <summary>A name-like text: 1 to maxLength printable characters without control codes.</summary>
    public static bool IsName(string? text, int maxLength = 64) =>
        !string.IsNullOrWhiteSpace(text) && text.Length <= maxLength && !text.Any(char.IsControl);

    /// <summary>An id the service issued: URL-safe base64 or hex, so it is safe in logs' neighbourhood and paths.</summary>
    public static bool IsId(string? text) =>
        !string.IsNullOrEmpty(text) && text.Length <= 64 && text.All(c => char.IsAsciiLetterOrDigit(c) || c is '-' or '_');
}
