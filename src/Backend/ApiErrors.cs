namespace Quillmar.BackendService;

/// <summary>Every failure the service answers: a status code and a JSON body {"error": text}.</summary>
public static class ApiErrors
{
    public static IResult Error(int status, string text) => Results.Json(new Dictionary<string, string> { ["error"] = text }, statusCode: status);
    public static IResult BadRequest(string text) => Error(StatusCodes.Status400BadRequest, text);
    public static IResult Unauthorized() => Error(StatusCodes.Status401Unauthorized, "not authorized");
    /// <summary>A ticket or placement the service has not (yet) got: distinct from a malformed request.</summary>
    public static IResult NotYetThere() => Error(StatusCodes.Status404NotFound, "ticket not found");
}
