/*
 * Refreshes a panel of eight text slots from WorldMapManager every frame. Slots 0 to 2 describe
 * the hovered country, 3 to 5 show red-channel percentages, and 6 and 7 turn the nearest palette
 * colour into a name. Without a manager the texts keep their last values.
 */
using Platform.Rendering;
using Platform.UI;

/// <summary>The information panel: the hovered country's name, population and wealth, and the layer values at the pointer's map coordinate.</summary>
public sealed class WindowLayerInfo : Behaviour
{
    private static WindowLayerInfo? s_instance;

    internal List<Text?> layersText = new();
    internal Country? country;
    internal Vector2 uvCoords;

    static WindowLayerInfo() => EngineLoop.AddResetHook(() => s_instance = null);

    public static WindowLayerInfo? instance => s_instance;

    protected internal override void Awake() => s_instance = this;

    protected internal override void Update()
    {
        var manager = WorldMapManager.instance;
        if (manager is null) return;
        country = manager.CurrentHoveredCountry;
        uvCoords = manager.HoveredEarthUVCoord;
        Set(0, country is null ? "No Country" : country.Name);
        Set(1, country is null ? "N/A" : country.Population + "K");
        Set(2, country is null ? "N/A" : country.Wealth + "$");
        var textures = manager.WorldLayersTextures;
        // The slot number is also the index into the layer textures; a red of 0.42 shows as "42%".
        for (int i = 3; i <= 5; i++)
            Set(i, Texture(textures, i) is { } t ? WorldMapManager.GetPercentByTexture(t, uvCoords) + "%" : "");
        // An empty palette gives index −1, which NameAt turns into an empty text.
        Set(6, Texture(textures, 6) is { } climate ? NameAt(manager.ClimatZonesNames, manager.GetZone(climate, uvCoords)) : "");
        Set(7, Texture(textures, 7) is { } religion ? NameAt(manager.ReligionNames, manager.GetReligion(religion, uvCoords)) : "");
    }

    private static Texture2D? Texture(List<Texture2D?> textures, int i) => i < textures.Count ? textures[i] : null;

    // A palette longer than its names is a scene setting error: that text stays empty.
    private static string NameAt(List<string> names, int index) => (uint)index < (uint)names.Count ? names[index] : "";

    private void Set(int i, string value)
    {
        // A short list or an unset entry skips that slot, so a panel may show fewer than eight
        // texts.
        if (i < layersText.Count && layersText[i] is { } text) text.Value = value;
    }
}
