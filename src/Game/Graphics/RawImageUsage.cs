using Platform.Rendering;
using Platform.UI;

/// <summary>Tells the render-texture cameras which pictures an enabled raw image shows.</summary>
/// <remarks>Every showing image is counted, so one image letting go of a texture leaves it shown while another still shows it.</remarks>
public sealed class RawImageUsage : Behaviour
{
    private static readonly Dictionary<RenderTexture, int> s_users = new();

    static RawImageUsage() => EngineLoop.AddResetHook(s_users.Clear);

    internal RawImage? _raw;
    internal RenderTexture? _texture;

    /// <summary>The render textures some enabled raw image shows.</summary>
    public static IReadOnlyCollection<RenderTexture> UsedTextures => s_users.Keys;

    /// <summary>Whether any enabled raw image shows the texture.</summary>
    public static bool IsShown(RenderTexture texture) => s_users.ContainsKey(texture);

    protected internal override void Awake() => _raw = GetComponent<RawImage>();

    protected internal override void Update()
    {
        var shown = _raw?.Texture;
        if (ReferenceEquals(shown, _texture)) return;
        Leave();
        if (shown is RenderTexture rt)
        {
            s_users[rt] = s_users.GetValueOrDefault(rt) + 1;
            _texture = rt;
        }
    }

    protected internal override void OnDisable() => Leave();

    private void Leave()
    {
        if (_texture is null) return;
        if (s_users.TryGetValue(_texture, out int n))
        {
            if (n <= 1) s_users.Remove(_texture);
            else s_users[_texture] = n - 1;
        }
        _texture = null;
    }
}
