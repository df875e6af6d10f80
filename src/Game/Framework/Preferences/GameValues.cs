using Platform.SharedValues;

/// <summary>
/// The shared values the whole game uses across scenes, and the one persistent preference store that keeps them:
/// the player's cash (id "cash") and online nickname (id "nickname") are loaded when the store starts and saved on every change.
/// </summary>
public static class GameValues
{
    public const string CashName = "Cash";
    public const string CashId = "cash";
    public const string StoreName = "Preferences";
    public const string NicknameName = "Nickname";
    public const string NicknameId = "nickname";

    private static IntVariable? s_cash;
    private static StringVariable? s_nickname;
    private static GameObject? s_store;

    static GameValues() => EngineLoop.AddResetHook(() =>
    {
        s_cash = null;
        s_nickname = null;
        s_store = null;
    });

    /// <summary>Whether the store already holds a cash balance (the game's stores use the empty prefix).</summary>
    public static bool CashIsKept => Platform.Preferences.PlayerPreferences.HasKey("_" + CashId);

    /// <summary>The player's cash, shared by every scene that earns or spends it.</summary>
    public static IntVariable Cash => s_cash ??= new IntVariable(0) { Name = CashName, Id = CashId };

    /// <summary>The name other players see over the player's car online; empty until chosen (the first session picks one).</summary>
    public static StringVariable Nickname => s_nickname ??= new StringVariable("") { Name = NicknameName, Id = NicknameId };

    /// <summary>Makes the persistent store that loads and saves the game's values, once per run.</summary>
    public static GameObject EnsureStore()
    {
        if (Object.Exists(s_store)) return s_store!;
        using var batch = WakeBatch.Begin();
        var go = new GameObject(StoreName);
        Object.DontDestroyOnLoad(go);
        go.AddComponent<DefaultPreferenceManager>();
        var ints = go.AddComponent<WatchedVariablesInt>();
        ints._variables = [Cash];
        ints._loadOnStart = true;
        var strings = go.AddComponent<WatchedVariablesString>();
        strings._variables = [Nickname];
        strings._loadOnStart = true;
        s_store = go;
        return go;
    }
}
