namespace Authentication;

/// <summary>
/// The run's one guest login, against the backend's configured address (CARGAME_BACKEND_URL, else this machine's
/// service). Made the first time a screen needs it; it keeps itself across scene changes from then on.
/// </summary>
public static class GuestLogin
{
    private static LoginManager? s_login;

    static GuestLogin() => EngineLoop.AddResetHook(() => s_login = null);

    public static LoginManager Ensure()
    {
        if (Object.Exists(s_login)) return s_login!;
        var go = new GameObject("Guest Login");
        // Kept from the start, so that a scene change before its first frame does not take it.
        Object.DontDestroyOnLoad(go);
        s_login = go.AddComponent<LoginManager>();
        return s_login;
    }
}
