using Raylib_cs;

namespace Platform.Desktop;

/// <summary>A compiled GLSL program with the locations of the uniforms the backend sets.</summary>
internal sealed class ShaderProgram
{
    private ShaderProgram(string name, Shader shader, bool owned)
    {
        Name = name;
        Shader = shader;
        Owned = owned;
        BaseColor = Location("baseColor");
        EmissionColor = Location("emissionColor");
        AmbientColor = Location("ambientColor");
        LightDirection = Location("lightDirection");
        LightColor = Location("lightColor");
        ViewPosition = Location("viewPosition");
        FogColor = Location("fogColor");
        FogDensity = Location("fogDensity");
        ViewProjection = Location("matViewProjection");
        View = Location("matView");
        ProjectionMatrix = Location("matProjection");
        Texture0 = Location("texture0");
        LightCount = Location("lightCount");
        LightPositions = Location("lightPositions");
        LightDirections = Location("lightDirections");
        LightColors = Location("lightColors");
        LightParams = Location("lightParams");
        MirrorViewProjection = Location("_MirrorVP");
        StripesValue = Location("_StripesValue");
        WealthMode = Location("_WealthMode");
        Opacity = Location("_Opacity");
        WealthRich = Location("_WealthRich");
        WealthPoor = Location("_WealthPoor");
        LiveryTexture = Location("_LiveryTex");
        CamPos = Location("_CamPos");
        ShadowMap = Location("shadowMap");
        ShadowParams = Location("shadowsOn");
        ShadowSettings = Location("shadowSettings");
        LightViewProjection = Location("lightViewProjection");
        InstanceModel = Raylib.GetShaderLocationAttrib(shader, "instanceModel");
        InstanceColor = Raylib.GetShaderLocationAttrib(shader, "instanceColor");
        InstanceEmission = Raylib.GetShaderLocationAttrib(shader, "instanceEmission");
    }

    public string Name { get; }
    public Shader Shader { get; }

    /// <summary>False for Raylib's built-in program, which Raylib frees itself.</summary>
    public bool Owned { get; }

    public int BaseColor { get; }
    public int EmissionColor { get; }
    public int AmbientColor { get; }
    public int LightDirection { get; }
    public int LightColor { get; }
    public int ViewPosition { get; }
    public int FogColor { get; }
    public int FogDensity { get; }
    public int ViewProjection { get; }
    public int View { get; }
    public int ProjectionMatrix { get; }
    public int Texture0 { get; }
    public int LightCount { get; }
    public int LightPositions { get; }
    public int LightDirections { get; }
    public int LightColors { get; }
    public int LightParams { get; }
    public int MirrorViewProjection { get; }
    public int StripesValue { get; }
    public int WealthMode { get; }
    public int Opacity { get; }
    public int WealthRich { get; }
    public int WealthPoor { get; }
    public int LiveryTexture { get; }
    public int CamPos { get; }
    public int ShadowMap { get; }
    public int ShadowParams { get; }
    public int ShadowSettings { get; }
    public int LightViewProjection { get; }
    public int InstanceModel { get; }
    public int InstanceColor { get; }
    public int InstanceEmission { get; }

    /// <summary>The view whose lights and fog were last set on this program.</summary>
    public int PreparedView { get; set; } = -1;

    private int Location(string uniform) => Raylib.GetShaderLocation(Shader, uniform);

    private readonly Dictionary<string, int> _uniforms = new(StringComparer.Ordinal);

    /// <summary>The location of a uniform named like a material property, looked up once; -1 when the program has none.</summary>
    public int Uniform(string name)
    {
        if (_uniforms.TryGetValue(name, out int location)) return location;
        location = Location(name);
        _uniforms[name] = location;
        return location;
    }

    /// <summary>Compiles "name.vert" and "name.frag" from the folder; null (with one logged error) when that fails.</summary>
    public static ShaderProgram? Load(string directory, string name)
    {
        string vertexPath = Path.Combine(directory, name + ".vert");
        string fragmentPath = Path.Combine(directory, name + ".frag");
        // A program that only changes how vertices are placed borrows the lit fragment stage.
        if (!File.Exists(fragmentPath) && File.Exists(vertexPath)) fragmentPath = Path.Combine(directory, "Standard.frag");
        string vertex, fragment;
        try
        {
            vertex = Variant(directory, File.ReadAllText(vertexPath), ".vert");
            fragment = Variant(directory, File.ReadAllText(fragmentPath), ".frag");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"Shader '{name}' could not be read from {directory}: {e.Message}");
            return null;
        }
        var shader = Raylib.LoadShaderFromMemory(vertex, fragment);
        if (!Raylib.IsShaderValid(shader) || shader.Id == Rlgl.GetShaderIdDefault())
        {
            Log.Error($"Shader '{name}' ({vertexPath}, {fragmentPath}) did not compile; see the GL log above.");
            return null;
        }
        return new ShaderProgram(name, shader, owned: true);
    }

    // A file "//@variant Base NAME" is Base's source with NAME defined after its version line (the livery paint is Standard plus a texture).
    private static string Variant(string directory, string source, string extension)
    {
        const string Tag = "//@variant ";
        if (!source.StartsWith(Tag, StringComparison.Ordinal)) return source;
        var parts = source[Tag.Length..].Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries);
        if (parts.Length < 2) return source;
        var baseSource = File.ReadAllText(Path.Combine(directory, parts[0] + extension));
        int eol = baseSource.IndexOf('\n');
        return eol < 0 ? baseSource : baseSource[..(eol + 1)] + "#define " + parts[1] + "\n" + baseSource[(eol + 1)..];
    }

    /// <summary>Raylib's own program, the last resort when a shader cannot be built.</summary>
    public static unsafe ShaderProgram BuiltIn()
        => new("Built-in", new Shader { Id = Rlgl.GetShaderIdDefault(), Locs = Rlgl.GetShaderLocsDefault() }, owned: false);
}
