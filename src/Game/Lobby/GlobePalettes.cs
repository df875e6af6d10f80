/// <summary>The palettes of the globe's climate and religion lookup images, shared by the data tool and the scene.</summary>
public static class GlobePalettes
{
    public static readonly Color[] ClimateColors =
    [
        new(0.10f, 0.55f, 0.20f, 1f), new(0.90f, 0.75f, 0.35f, 1f), new(0.45f, 0.75f, 0.35f, 1f),
        new(0.30f, 0.45f, 0.70f, 1f), new(0.92f, 0.95f, 1.00f, 1f),
    ];

    public static readonly string[] ClimateNames = ["Tropical", "Arid", "Temperate", "Continental", "Polar"];

    // The religion layer has no source here: its map is a seeded placeholder, so its entries carry neutral names.
    public static readonly Color[] ReligionColors =
    [
        new(0.85f, 0.30f, 0.30f, 1f), new(0.30f, 0.70f, 0.35f, 1f), new(0.95f, 0.60f, 0.20f, 1f),
        new(0.95f, 0.85f, 0.30f, 1f), new(0.55f, 0.40f, 0.80f, 1f), new(0.60f, 0.60f, 0.60f, 1f),
    ];

    public static readonly string[] ReligionNames =
        ["Placeholder A", "Placeholder B", "Placeholder C", "Placeholder D", "Placeholder E", "Placeholder F"];

    /// <summary>Entry 0 the colour of the richest, entry 1 of the poorest countries (the red channel of a wealth colour runs from rich 0 to poor 1).</summary>
    public static readonly Color[] WealthColors = [new(0f, 0.75f, 0.35f, 1f), new(1f, 0.25f, 0.15f, 1f)];
}
