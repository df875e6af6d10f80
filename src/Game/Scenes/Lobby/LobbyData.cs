/*
 * Reads the countries, layers, cities and country stats files, in that order, into one object that
 * Load hands back. The reads share one try block, so the first failure skips the files after it
 * and keeps what was stored before. Heat works apart from the loading and recolours a lookup
 * texture for display.
 */
using Platform.Rendering;

namespace Quillmar.Scenes;

/// <summary>The globe's shipped data files, read once per scene build; missing or damaged files leave a plain globe.</summary>
public sealed class LobbyData
{
    private readonly Dictionary<string, Texture2D> _layers = new(StringComparer.Ordinal);

    public List<GlobeCountryShape> Countries { get; } = new();
    public TextAsset? Cities { get; private set; }
    public TextAsset? CountryStats { get; private set; }

    /// <summary>
    /// Names match by exact case; an unknown name, or a layer that was not loaded, gives null.
    /// </summary>
    public Texture2D? Layer(string name) => _layers.GetValueOrDefault(name);

    public static LobbyData Load(string folder)
    {
        var data = new LobbyData();
        // Reassigned before each read so that the error log names the file that failed.
        string path = Path.Combine(folder, GlobeDataFile.CountriesFile);
        try
        {
            using (var file = File.OpenRead(path)) data.Countries.AddRange(GlobeDataFile.ReadCountries(file));
            path = Path.Combine(folder, GlobeDataFile.LayersFile);
            using (var file = File.OpenRead(path))
                foreach (var (name, (w, h, rgba)) in GlobeDataFile.ReadLayers(file))
                    data._layers[name] = Texture2D.FromImage(w, h, rgba, name);
            path = Path.Combine(folder, GlobeDataFile.CitiesFile);
            data.Cities = new TextAsset(GlobeDataFile.CitiesFile, File.ReadAllBytes(path));
            path = Path.Combine(folder, GlobeDataFile.CountryStatsFile);
            data.CountryStats = new TextAsset(GlobeDataFile.CountryStatsFile, File.ReadAllBytes(path));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidDataException)
        {
            Log.Error($"Lobby globe data '{path}' could not be read ({e.Message}); the globe shows what was read before it.");
        }
        return data;
    }

    /// <summary>A lookup image's red channel shown as a blend from the low to the high colour.</summary>
    public static Texture2D? Heat(Texture2D? lookup, Color low, Color high)
    {
        if (lookup is null) return null;
        var source = lookup.PixelData;
        var pixels = new Color32[source.Length];
        // Only red counts: 0 gives low, 255 gives high, and 51 gives a blend of 51 / 255 = 0.2.
        for (int i = 0; i < source.Length; i++) pixels[i] = Color.Lerp(low, high, source[i].r / 255f);
        return Texture2D.FromPixels(lookup.Width, lookup.Height, pixels, lookup.Name + " (shown)");
    }
}
