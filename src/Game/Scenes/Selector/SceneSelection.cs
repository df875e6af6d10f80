using System.Globalization;
using Platform.Content;
using Platform.Input;
using Platform.Networking;
using Platform.UI;
using Quillmar.Network.Link;

namespace Quillmar.Scenes;

/// <summary>What the selection screen's buttons start: a single-player scene, hosting an online session, joining one by address, or the lobby.</summary>
public sealed class SceneSelection : Behaviour
{
    internal BaseNetworkManager? _manager;
    internal InputField? _address;
    internal Text? _status;
    /// <summary>Where Backspace or the pad's East button go (empty: nowhere); Escape stays the pause menu's.</summary>
    internal string _backScene = "";

    protected internal override void Start()
    {
        if (ClientManager.LastError is { } error) SetStatus(error);
    }

    protected internal override void Update()
    {
        bool back = Keyboard.Current?.WasPressedThisFrame(Key.Backspace) == true || Gamepad.Current?.WasPressedThisFrame(GamepadButton.East) == true;
        if (back && _backScene.Length > 0 && BuildSettings.Find(_backScene) is not null) SceneManager.LoadSceneAsync(_backScene);
    }

    public void PlaySingle(ContentReference? scene)
    {
        if (scene is not { IsValid: true } || BuildSettings.Find(scene.Key) is null)
        {
            SetStatus($"The scene '{scene?.Key}' is not in this build.");
            return;
        }
        SceneManager.LoadSceneAsync(scene.Key);
    }

    /// <summary>Hosts the online scene with this catalogue id: server and this player's client.</summary>
    public void Host(string id)
    {
        if (_manager is null) return;
        NetworkManagerSetup.SetOnlineScene(_manager, id);
        SetStatus(NetworkManagerSetup.OpenSessions ? "Starting the session..." : "Starting the session: without -open only this game joins it.");
        _manager.GetComponent<ServerManager>()?.StartHost();
    }

    /// <summary>Joins the server at the typed address ("host" or "host:port").</summary>
    public void Join()
    {
        if (_manager is null) return;
        if (!TryAddress(_address?.Text ?? "", out var uri))
        {
            SetStatus("Type a server address such as localhost or 192.168.1.20:7777.");
            return;
        }
        SetStatus($"Joining {uri.Host}:{uri.Port}...");
        _manager.GetComponent<ClientManager>()?.StartClient(uri);
    }

    /// <summary>The lobby: matchmaking and the list of servers through the backend.</summary>
    public void OpenLobby() => SceneManager.LoadSceneAsync(LobbyScene.Name);

    /// <summary>"host" or "host:port" as a server address; the port defaults to the game's.</summary>
    internal static bool TryAddress(string text, out Uri uri)
    {
        uri = null!;
        text = text.Trim();
        if (text.Length == 0 || text.Contains('/') || text.Contains(' ')) return false;
        int port = NetworkAddress.DefaultPort;
        int colon = text.LastIndexOf(':');
        if (colon > 0 && text.IndexOf(':') == colon)
        {
            if (!int.TryParse(text[(colon + 1)..], NumberStyles.None, CultureInfo.InvariantCulture, out port) || port is < 1 or > 65535) return false;
            text = text[..colon];
        }
        return Uri.TryCreate($"{NetworkAddress.Scheme}://{text}:{port}", UriKind.Absolute, out uri!) && uri.Host.Length > 0;
    }

    private void SetStatus(string text)
    {
        if (_status is not null) _status.Value = text;
    }
}
