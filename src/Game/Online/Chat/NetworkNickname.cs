using Platform.Networking;
using Platform.Rendering;
using Platform.SharedValues;
using Platform.UI;

namespace Quillmar.Network.Link.UI;

/// <summary>
/// The name label over a player's car: the owner writes the name (its nickname setting) and every peer shows it,
/// turned to the camera and kept at about the same height on screen; the owner's own label fades out with speed.
/// Whether the player is an administrator is the server's to say, and no player is one.
/// </summary>
public sealed class NetworkNickname : NetworkBehaviour
{
    /// <summary>The diagonal of a 1920 x 1080 screen, in pixels.</summary>
    public const float ReferenceDiagonal = 2202.9072f;
    /// <summary>At this speed and above (km/h) the owner's label is invisible.</summary>
    public const float FadeSpeed = 40f;

    private static readonly Color Administrator = new(1f, 0f, 0f, 1f);
    private static readonly Color Player = new(1f, 1f, 1f, 1f);

    internal StringVariable? _nickname;
    internal Text? _text;
    /// <summary>What is placed, turned and scaled: the label's root (the text's own object when unset).</summary>
    internal Transform? _label;
    internal Vector2 _sizeLimits = new(0.02f, 0.8f);
    internal float _desiredScreenHeight = 10f;
    // Declared when the component wakes: a template's copies must not share them.
    internal SyncVar<bool> _adm = null!;
    internal SyncVar<string?> _syncedNickname = null!;
    internal float _screenRatio;
    internal Vector3 _previousPosition;
    internal Color _ogColor = Player;
    internal Color _fadedColor = new(1f, 1f, 1f, 0f);
    private bool _claimed;
    private bool _shown = true;
    private Canvas[]? _canvases;

    public NetworkNickname() => SyncDirection = SyncDirection.ClientToServer;

    /// <summary>The name shown, as every peer shows it.</summary>
    public string Text => ChatText.Nickname(_syncedNickname?.Value);

    public bool IsAdministrator => _adm?.Value == true;

    /// <summary>Where the label stands; at its own place when none.</summary>
    public NicknameLocation? Location { get; set; }

    private Transform? Label => _label ?? _text?.Transform;

    protected internal override void Awake()
    {
        _adm = SyncVar(false);
        _syncedNickname = SyncVar<string?>("");
        _adm.Changed += (_, v) => OnAdministratorChanged(v);
        _syncedNickname.Changed += (_, v) => OnNicknameChanged(v);
    }

    protected internal override void Start()
    {
        _screenRatio = ScreenRatio(Screen.Width, Screen.Height);
        Claim();
        // No role makes anyone an administrator.
        if (IsServer) _adm.Value = false;
        _previousPosition = Transform.Position;
        ApplyColor(_adm.Value);
        ShowName();
    }

    // A host learns that it owns its own player a frame after the object started, so this is asked again until then.
    private void Claim()
    {
        if (_claimed || !IsOwned) return;
        _claimed = true;
        string? name = _nickname?.Value;
        if (string.IsNullOrWhiteSpace(name))
        {
            name = string.Format(System.Globalization.CultureInfo.InvariantCulture, "Player-{0}", Random.Range(0, 999));
            if (_nickname is not null) _nickname.Value = name;
        }
        _syncedNickname.Value = ChatText.Nickname(name);
        _previousPosition = Transform.Position;
    }

    protected internal override void Update() => Claim();

    private void OnAdministratorChanged(bool administrator)
    {
        if (administrator && IsServer)
        {
            Log.Warning($"Server: {ConnectionToClient} marked its player {Text} as an administrator; the flag stays off.", this);
            _adm.Value = false;
            return;
        }
        ApplyColor(administrator);
    }

    private void OnNicknameChanged(string? name)
    {
        if (IsServer)
        {
            string clean = ChatText.Nickname(name);
            if (!string.Equals(clean, name, StringComparison.Ordinal))
            {
                Log.Warning($"Server: the name from {ConnectionToClient} was cut to {ChatText.MaxNicknameLength} plain characters.", this);
                _syncedNickname.Value = clean;
                return;
            }
        }
        ShowName();
    }

    private void ShowName()
    {
        if (_text is null) return;
        _text.SupportRichText = false;
        _text.Value = Text;
    }

    private void ApplyColor(bool administrator)
    {
        _ogColor = administrator ? Administrator : Player;
        _fadedColor = new Color(_ogColor.r, _ogColor.g, _ogColor.b, 0f);
        if (_text is not null) _text.Color = _ogColor;
    }

    protected internal override void FixedUpdate()
    {
        if (!IsOwned || _text is null) return;
        var position = Transform.Position;
        float speed = Vector3.Distance(position, _previousPosition) / Time.FixedDeltaTime * 3.6f;
        _previousPosition = position;
        _text.Color = Faded(_ogColor, _fadedColor, speed);
    }

    protected internal override void LateUpdate()
    {
        var label = Label;
        if (label is null) return;
        var camera = Camera.Main;
        Show(label, camera is not null);
        if (camera is null) return;
        if (Location is { } location && Exists(location)) label.Position = location.Parent.TransformPoint(location.Offset);
        var eye = camera.Transform.Position;
        label.Rotation = FaceCamera(label.Position, eye);
        float scale = LabelScale(Vector3.Distance(eye, Transform.Position), _desiredScreenHeight, _screenRatio, Screen.Height, camera.FieldOfView, _sizeLimits);
        label.LocalScale = new Vector3(scale, scale, scale);
    }

    // The label's canvases are switched, not its object: the tree under a car stays as it is.
    private void Show(Transform label, bool shown)
    {
        if (_shown == shown) return;
        _shown = shown;
        _canvases ??= label.GetComponentsInChildren<Canvas>(includeInactive: true);
        foreach (var c in _canvases) c.Enabled = shown;
    }

    /// <summary>The screen's diagonal against that of a 1920 x 1080 screen.</summary>
    public static float ScreenRatio(int width, int height) => MathF.Sqrt((float)width * width + (float)height * height) / ReferenceDiagonal;

    /// <summary>The owner's label colour at a speed (km/h): as at rest when standing, transparent from 40 km/h.</summary>
    public static Color Faded(Color rest, Color faded, float speedKmh)
    {
        float t = Math.Clamp(speedKmh / FadeSpeed, 0f, 1f);
        return rest + (faded - rest) * t;
    }

    /// <summary>Upright and turned about the vertical to the camera, so that the text reads from there.</summary>
    public static Quaternion FaceCamera(Vector3 label, Vector3 camera)
    {
        var to = camera - label;
        float yaw = to.X == 0f && to.Z == 0f ? 0f : MathF.Atan2(to.X, to.Z) * (180f / MathF.PI);
        return Quaternions.Euler(0f, yaw + 180f, 0f);
    }

    /// <summary>The uniform scale that shows a label one unit tall at about the wanted pixel height, within the limits.</summary>
    public static float LabelScale(float distance, float desiredScreenHeight, float screenRatio, float screenHeight, float verticalFieldOfView, Vector2 limits)
    {
        float focal = screenHeight * 0.5f / MathF.Tan(verticalFieldOfView * 0.5f * (MathF.PI / 180f));
        float scale = distance * (desiredScreenHeight * screenRatio) / focal;
        return Math.Clamp(scale, limits.X, limits.Y);
    }
}
