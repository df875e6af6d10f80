namespace Quillmar.Backend;

/// <summary>
/// The backend's base address that the game's backend components start with: CARGAME_BACKEND_URL when set (the same
/// variable a dedicated server reads), else the service's own default on this machine.
/// </summary>
public static class BackendAddress
{
    public const string Local = "http://127.0.0.1:5080";
    public const string Variable = "CARGAME_BACKEND_URL";

    /// <summary>The variable names a backend; without it the game tries the service on this machine.</summary>
    public static bool IsConfigured => Environment.GetEnvironmentVariable(Variable) is { Length: > 0 };

    public static string Default =>
        Environment.GetEnvironmentVariable(Variable) is { Length: > 0 } url ? url.TrimEnd('/') : Local;
}
