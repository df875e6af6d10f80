using Platform.Rendering;

/// <summary>One country mesh of the globe with its name, figures and colours.</summary>
public sealed class Country : Behaviour
{
    internal Color ColorCountry = Color.white;
    internal Color WealthColor = Color.white;
    internal new string Name = "";
    /// <summary>Population in thousands.</summary>
    internal float Population;
    internal float Wealth;
    internal MeshRenderer? meshRenderer;
    internal MeshFilter? meshFilter;
    internal bool _Hovered;
    internal Color[] colors = [];
    internal Vector3[] vertices = [];

    public bool Hovered => _Hovered;

    /// <summary>Writes the political colour and the wealth shade (in alpha) into a fresh copy of the country's mesh.</summary>
    public void BakeColorWealthToMesh()
    {
        Logger.TimerStart();
        meshFilter ??= GetComponent<MeshFilter>();
        var shared = meshFilter?.Mesh;
        if (shared is null) return;
        colors = new Color[shared.VertexCount];
        Array.Fill(colors, new Color(ColorCountry.r, ColorCountry.g, ColorCountry.b, WealthColor.r));
        shared.Colors = colors;
        var baked = new Mesh(GameObject.Name + "_Baked")
        {
            Vertices = shared.Vertices,
            Triangles = shared.Triangles,
            Uv = shared.Uv,
            Colors = colors,
        };
        baked.RecalculateNormals();
        baked.RecalculateBounds();
        meshFilter!.Mesh = baked;
        Logger.TimerEnd("BakeMeshCountryes");
    }
}
