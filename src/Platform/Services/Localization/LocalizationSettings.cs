namespace Platform.Services.Localization;

/// <summary>The current language and where the string tables lie: one folder per table, one "language.json" per language.</summary>
public static class LocalizationSettings
{
    public const string DefaultLanguage = "en";

    static LocalizationSettings() => Core.EngineLoop.AddResetHook(() =>
    {
        Language = DefaultLanguage;
        Folder = DefaultFolder;
        StringTable.ClearCache();
    });

    public static string DefaultFolder => Path.Combine(AppContext.BaseDirectory, "Localization");

    /// <summary>The language code tables are read in ("en" by default).</summary>
    public static string Language { get; set; } = DefaultLanguage;

    public static string Folder { get; set; } = DefaultFolder;
}
