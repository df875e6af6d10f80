/*
 * Builds the lobby's online objects and wires them together by events. Build takes the login
 * first, since its address goes to each backend component, then creates the network manager with
 * its client settings and authenticator, then the components, and then the panel through the Panel
 * method. After that it fills the panel's fields and connects the listeners, so the components
 * report to the panel and hand player-session ids to the authenticator. Line, Button and Link are
 * layout helpers that Panel uses for its texts, buttons and left-right navigation.
 */
using Authentication;
using Platform.Networking;
using Platform.UI;
using Quillmar.Backend.AWS.GameLift;
using Quillmar.Network.Link;
using Quillmar.Pellux.Backend;

namespace Quillmar.Scenes;

/// <summary>
/// The lobby's online part: a client-only network manager with the session authenticator, the backend components on
/// the run's guest login address, and the panel that starts them. Matchmaking's and the seat's player-session id go to
/// the authenticator before the address goes to the client start.
/// </summary>
public static class LobbyOnline
{
    private static readonly Color PanelColor = new(0.03f, 0.05f, 0.1f, 0.78f);
    private static readonly Color StatusColor = new(1f, 0.8f, 0.45f, 1f);

    public static LobbyOnlinePanel Build(Transform canvas)
    {
        var login = GuestLogin.Ensure();
        string backend = login.LoginUrl;

        // Failed joins stay here (the next listed server is tried from the lobby); a session that ends comes back here.
        var manager = NetworkManagerSetup.Create(SelectorScene.Catalogue(), OnlineScene.CatalogueId, NetworkAddress.DefaultPort, open: false, offlineSceneKey: LobbyScene.Name);
        var client = manager.GetComponent<ClientManager>()!;
        client._loadOfflineAfterFailedJoin = false;
        var session = SessionAuthenticator.Install(manager, confirmer: null);

        var services = new GameObject("Backend Client");
        var matchmaking = services.AddComponent<Matchmaking>();
        matchmaking._endpointUrl = new(backend);
        matchmaking._sceneName = OnlineScene.Name;
        var count = services.AddComponent<RequestPlayerCount>();
        count._apiEndpoint = new(backend);
        var servers = services.AddComponent<LinkMatchmaker>();
        servers._apiEndpoint = new(backend);
        servers._autoRequest = false;
        servers._autoConnect = false;
        servers._reserveSeats = true;

        var panel = Panel(canvas);
        panel._login = login;
        panel._matchmaking = matchmaking;
        panel._playerCount = count;
        panel._servers = servers;
        panel._manager = manager;

        matchmaking._statusUpdated.AddPersistentListener(panel.OnMatchStatus, panel);
        // Matchmaking and the server list both write this one property, so the id that arrived
        // last is the one the authenticator holds.
        matchmaking._playerSession.AddPersistentListener(id => session.PlayerSessionId = id, session);
        matchmaking._onSuccess.AddPersistentListener(panel.OnMatchFound, panel);
        matchmaking._onError.AddPersistentListener(panel.OnMatchError, panel);
        servers._playerSession.AddPersistentListener(id => session.PlayerSessionId = id, session);
        servers._statusUpdated.AddPersistentListener(panel.OnServersStatus, panel);
        servers._onError.AddPersistentListener(panel.OnServersError, panel);
        // Panel has already assigned _count by now; the lambda reads the field when the count
        // arrives, so it must stay set.
        count._onPlayerCountReceivedStr.AddPersistentListener(text => panel._count!.Value = text, panel);
        return panel;
    }

    private static LobbyOnlinePanel Panel(Transform canvas)
    {
        var rect = DefaultControls.CreateRect("Play Online", canvas, new Vector2(500f, 290f));
        rect.AnchorMin = rect.AnchorMax = Vector2.Zero;
        // Anchored to the canvas's lower left corner: with a centred pivot, the 500 by 290 panel
        // starts 270 - 250 = 20 from the left and 215 - 145 = 70 from the bottom.
        rect.AnchoredPosition = new Vector2(270f, 215f);
        rect.GameObject.AddComponent<Image>().Color = PanelColor;
        var panel = rect.GameObject.AddComponent<LobbyOnlinePanel>();

        var title = Line(rect, "Play online", 20, 120f);
        title.Alignment = TextAnchor.MiddleLeft;
        // Shares the title's row and full width; the opposite alignments keep the two texts at
        // either end.
        panel._count = Line(rect, RequestPlayerCount.Unknown, 16, 120f);
        panel._count.Alignment = TextAnchor.MiddleRight;
        panel._backend = Line(rect, "", 12, 92f);
        panel._backend.Color = new Color(0.7f, 0.8f, 1f, 1f);

        // Buttons 150 wide at -160, 0 and 160 leave gaps of 10 and span -235 to 235, the same 470
        // width as the text lines.
        var find = Button(rect, "Find a match", -160f, 58f);
        var join = Button(rect, "Join a listed server", 0f, 58f);
        var back = Button(rect, "Garage", 160f, 58f);
        find.OnClick.AddPersistentListener(panel.FindMatch, panel);
        join.OnClick.AddPersistentListener(panel.JoinListed, panel);
        back.OnClick.AddPersistentListener(panel.BackToGarage, panel);
        // One row: left and right move along it; the pad's d-pad up and down stay the globe's speed.
        Link(find, back, join);
        Link(join, find, back);
        // Closes the row into a ring: left from the first button reaches the last, and right from
        // the last reaches the first.
        Link(back, join, find);
        panel._firstSelected = find;

        panel._status = Line(rect, "", 14, 22f, height: 40f);
        panel._status.Color = StatusColor;
        panel._status.Alignment = TextAnchor.MiddleLeft;
        var listTitle = Line(rect, "Servers", 14, -10f);
        listTitle.Color = new Color(0.7f, 0.8f, 1f, 1f);
        listTitle.Alignment = TextAnchor.MiddleLeft;
        // Centred at -70 and 100 high, the list covers -20 to -120; a taller one would run further
        // into the key hints centred at -128.
        panel._list = Line(rect, "", 13, -70f, height: 100f);
        panel._list.Alignment = TextAnchor.UpperLeft;
        var keys = Line(rect, "Left / Right and Enter, or the d-pad and A, to choose; Backspace or B: garage", 12, -128f);
        keys.Color = new Color(0.75f, 0.8f, 0.9f, 1f);
        keys.Alignment = TextAnchor.MiddleLeft;
        return panel;
    }

    private static Text Line(Transform parent, string value, int size, float y, float height = 26f)
    {
        var text = DefaultControls.CreateText(parent, value, size, new Vector2(470f, height));
        text.Color = Color.white;
        text.Alignment = TextAnchor.MiddleCenter;
        text.RectTransform.AnchoredPosition = new Vector2(0f, y);
        return text;
    }

    private static Button Button(Transform parent, string label, float x, float y)
    {
        var button = DefaultControls.CreateButton(parent, label, label);
        button.RectTransform.SizeDelta = new Vector2(150f, 34f);
        button.RectTransform.AnchoredPosition = new Vector2(x, y);
        return button;
    }

    /// <summary>
    /// Explicit mode follows only the targets given here; up and down have none, so they do not
    /// move the selection.
    /// </summary>
    private static void Link(Selectable button, Selectable left, Selectable right) =>
        button.Navigation = new Navigation { NavigationMode = Navigation.Mode.Explicit, SelectOnLeft = left, SelectOnRight = right };
}
