/*
 * Builds the scene-selection screen in code. Build makes the catalogue and the network manager,
 * then the camera, canvas and input rows, and last the SceneSelectorUI, which creates the cards
 * later in its own Start through the callbacks set here. A click travels from a card's SceneButton
 * through its events to SceneSelection, which loads or hosts the scene; the join row's buttons
 * call SceneSelection directly. The manager and the cards share one catalogue, so the id a card
 * sends is one the manager was given.
 */
using Platform.Content;
using Platform.Networking;
using Platform.Rendering;
using Platform.UI;
using Quillmar.Network.Link;

namespace Quillmar.Scenes;

/// <summary>The scene-selection screen: a card per playable scene (drive it alone, or host it online), a row to join a server by address, and the way to the lobby's matchmaking.</summary>
public static class SelectorScene
{
    public const string Name = "Selector";
    public const int BuildIndex = GameScenes.SelectorIndex;

    public static readonly Color Backdrop = new(0.09f, 0.1f, 0.13f, 1f);
    public static readonly Color CardColor = new(0.16f, 0.18f, 0.23f, 1f);

    // Scenes that are not places to drive: the intro, this screen, menus, the online-only scene (it has its own card)
    // and the test benches, which the pause menu still lists.
    private static readonly HashSet<string> s_notListed =
        [IntroScene.Name, Name, OnlineScene.Name, "Garage", "Dealer", "Lobby", "Livery", "Workshop", "TrafficTest", "CameraTest", "WidgetTest", "Gallery"];

    // Listed scenes that are not drives say what they are.
    private static readonly Dictionary<string, string> s_descriptions = new() { [DecalPainterScene.Name] = "Paint a decal on the car" };

    private static readonly Color[] s_pictures =
    [
        new(0.85f, 0.45f, 0.15f, 1f), new(0.2f, 0.55f, 0.85f, 1f), new(0.35f, 0.7f, 0.3f, 1f),
        new(0.75f, 0.25f, 0.45f, 1f), new(0.85f, 0.75f, 0.2f, 1f), new(0.5f, 0.4f, 0.8f, 1f),
    ];

    public static SceneDefinition Definition { get; } = new(Name, BuildIndex, Build);

    /// <summary>The catalogue: every single-player scene in the build settings in build order, then the online session.</summary>
    public static SceneCollection Catalogue()
    {
        var collection = new SceneCollection();
        foreach (var def in BuildSettings.Scenes.OrderBy(s => s.BuildIndex))
        {
            // Matches the exact, case-sensitive scene name; a new scene that is no place to drive
            // must be added to the set or it gets a card.
            if (s_notListed.Contains(def.Name)) continue;
            // The id is lower-cased and cleaned, so a scene named "Hill Road" would get
            // "hill-road", while the reference keeps the exact name because PlaySingle looks that
            // up in the build settings. _multiplayer stays false, which leaves the card's online
            // button disabled.
            collection._scenes.Add(new SceneInfo
            {
                _id = SceneCollection.Sanitize(def.Name.ToLowerInvariant()),
                _name = def.Name,
                _description = s_descriptions.GetValueOrDefault(def.Name, "Drive on your own"),
                _sceneReference = new ContentReference(def.Name),
                _singleplayer = true,
            });
        }
        // Only this entry offers hosting, and its Drive button stays disabled. The loop above
        // skips the online scene by name, so it does not appear twice.
        collection._scenes.Add(new SceneInfo
        {
            _id = OnlineScene.CatalogueId,
            _name = "Online ring",
            _description = $"Host a session others join on port {NetworkAddress.DefaultPort}",
            _sceneReference = new ContentReference(OnlineScene.Name),
            _multiplayer = true,
        });
        // Runs once the list is complete, so colours follow card position. The remainder wraps the
        // palette: with six colours, entry 6 takes colour 0 again.
        for (int i = 0; i < collection._scenes.Count; i++) collection._scenes[i]._image = Picture(s_pictures[i % s_pictures.Length]);
        return collection;
    }

    // A small picture: sky over a horizon, ground in the card's colour below (row 0 is the top).
    private static Texture2D Picture(Color tint)
    {
        var tex = new Texture2D(32, 16);
        var skyTop = new Color(0.35f, 0.55f, 0.85f, 1f);
        var skyLow = new Color(0.75f, 0.85f, 0.95f, 1f);
        for (int y = 0; y < 16; y++)
            for (int x = 0; x < 32; x++)
            {
                // Rows 0 to 8 run from skyTop to skyLow (y / 8 goes from 0 to 1), rows 9 to 15
                // from the full tint to half of it ((y - 9) / 6 goes from 0 to 1). Changing the
                // height or the horizon row means changing both divisors.
                var c = y < 9 ? Color.Lerp(skyTop, skyLow, y / 8f) : Color.Lerp(tint, tint * 0.5f, (y - 9) / 6f);
                // Sets alpha to 1 whatever the blend made of it, so the picture stays opaque.
                tex.SetPixel(x, y, new Color(c.r, c.g, c.b, 1f));
            }
        tex.Apply();
        return tex;
    }

    private static void Build(Scene scene)
    {
        var catalogue = Catalogue();
        // The online card's id is only the starting choice; SceneSelection.Host sets the scene
        // again from the card pressed.
        var manager = NetworkManagerSetup.Create(catalogue, OnlineScene.CatalogueId, NetworkAddress.DefaultPort, NetworkManagerSetup.OpenSessions);

        var cameraObject = new GameObject("Main Camera") { Tag = Camera.MainCameraTag };
        var camera = cameraObject.AddComponent<Camera>();
        camera.ClearFlags = CameraClearFlags.SolidColor;
        camera.BackgroundColor = Backdrop;

        DefaultControls.CreateEventSystem();
        var canvas = DefaultControls.CreateCanvas("Selector Canvas");
        DefaultControls.CreatePanel(canvas.Transform, Backdrop, "Backdrop");
        var title = Label(canvas.Transform, "Choose where to drive", 30, new Vector2(800f, 44f), new Vector2(0f, 300f));
        title.Alignment = TextAnchor.MiddleCenter;

        var content = DefaultControls.CreateRect("Cards", canvas.Transform, new Vector2(1200f, 320f));
        content.AnchoredPosition = new Vector2(0f, 60f);

        var selection = canvas.GameObject.AddComponent<SceneSelection>();
        selection._manager = manager;
        selection._backScene = GarageScene.Name;

        // The name other players see over this player's car online, under the join row.
        GameValues.EnsureStore();
        var nameRow = DefaultControls.CreateRect("Name Row", canvas.Transform, new Vector2(640f, 40f));
        nameRow.AnchoredPosition = new Vector2(0f, -238f);
        Label(nameRow, "Your name online:", 18, new Vector2(160f, 36f), new Vector2(-240f, 0f)).Alignment = TextAnchor.MiddleRight;
        var nickname = DefaultControls.CreateInputField(nameRow, "Player-…", "Nickname");
        nickname.RectTransform.SizeDelta = new Vector2(260f, 34f);
        nickname.RectTransform.AnchoredPosition = Vector2.Zero;
        // Uses the chat's own limit, so a name typed here obeys the same maximum.
        nickname.CharacterLimit = Quillmar.Network.Link.UI.ChatText.MaxNicknameLength;
        // The binder gets its variable and its field before the batch is disposed; keep any
        // further setup of it inside this block.
        using (WakeBatch.Begin())
        {
            var binder = nameRow.GameObject.AddComponent<UIInputFieldBinder>();
            binder._stringVariable = GameValues.Nickname;
            binder._inputField = nickname;
        }

        // Built after the name row but placed above it: y grows upwards, so -190 is higher than
        // -238.
        var join = DefaultControls.CreateRect("Join Row", canvas.Transform, new Vector2(640f, 40f));
        join.AnchoredPosition = new Vector2(0f, -190f);
        Label(join, "Join a server:", 18, new Vector2(160f, 36f), new Vector2(-240f, 0f)).Alignment = TextAnchor.MiddleRight;
        var address = DefaultControls.CreateInputField(join, "localhost", "Address");
        address.RectTransform.SizeDelta = new Vector2(260f, 34f);
        address.RectTransform.AnchoredPosition = new Vector2(0f, 0f);
        // Real text, since Join reads Text and TryAddress refuses an empty one; pressing Join
        // untouched tries localhost on the default port.
        address.Text = "localhost";
        var joinButton = DefaultControls.CreateButton(join, "Join", "Join Button");
        joinButton.RectTransform.AnchoredPosition = new Vector2(220f, 0f);
        joinButton.OnClick.AddPersistentListener(selection.Join, selection);
        selection._address = address;

        // Matchmaking and the server list live in the lobby.
        var lobby = DefaultControls.CreateButton(join, "Find a match online", "Lobby Button");
        lobby.RectTransform.SizeDelta = new Vector2(200f, 34f);
        lobby.RectTransform.AnchoredPosition = new Vector2(410f, 0f);
        lobby.OnClick.AddPersistentListener(selection.OpenLobby, selection);

        var status = Label(canvas.Transform, "", 16, new Vector2(900f, 30f), new Vector2(0f, -282f));
        status.Alignment = TextAnchor.MiddleCenter;
        status.Color = new Color(1f, 0.8f, 0.45f, 1f);
        // Needed before SceneSelection starts: its Start shows the last client error here, and
        // SetStatus drops messages while the label is null.
        selection._status = status;
        Label(canvas.Transform, "Arrows or stick to choose · Enter or A to press", 14, new Vector2(900f, 24f), new Vector2(0f, -320f)).Alignment = TextAnchor.MiddleCenter;

        // Counts enabled entries only, because SceneSelectorUI skips the others and Card needs the
        // final total to centre its rows.
        int count = catalogue.Scenes.Count(s => s.Enabled);
        int index = 0;
        var ui = canvas.GameObject.AddComponent<SceneSelectorUI>();
        ui._sceneCollection = catalogue;
        ui._content = content;
        // The lambda shares one index across calls, so cards are numbered from 0 in creation order
        // with no gap for disabled entries. It is not reset, so the template serves a single pass
        // over the catalogue.
        ui._template = parent => Card(parent, index++, count);
        // SceneSelectorUI calls this before Initialize, so the listeners are in place before the
        // card is filled.
        ui._bind = card =>
        {
            card._onLoadSingleplayer.AddPersistentListener(selection.PlaySingle, selection);
            card._onLoadMultiplayer.AddPersistentListener(selection.Host, selection);
        };
    }

    /// <summary>
    /// Returns a card with empty texts; SceneButton.Initialize fills them and enables the buttons
    /// the entry offers.
    /// </summary>
    private static GameObject Card(Transform parent, int index, int count)
    {
        const float width = 250f, height = 300f, gap = 24f;
        const int perRow = 4;
        // Up to four cards in a row; more go on a second row, the cards drawn smaller so both rows fit.
        int rows = (count + perRow - 1) / perRow;
        // Six cards give (6 + 3) / 4 = 2 rows; index 5 lands in row 1, column 1, and that last row
        // holds 6 - 4 = 2 cards.
        int row = index / perRow, column = index % perRow;
        int inRow = row < rows - 1 ? perRow : count - row * perRow;
        float scale = rows > 1 ? 0.68f : 1f;
        var card = DefaultControls.CreateImage(parent, new Vector2(width, height), CardColor, "Scene Card");
        card.RectTransform.LocalScale = new Vector3(scale, scale, 1f);
        // Centres each row on its own card count and the rows as a block, row 0 on top. Four cards
        // in one row sit at x = -411, -137, 137 and 411; index 5 of six sits at about (93, -110).
        // The pitch is scaled along with the card, so the gaps shrink too.
        card.RectTransform.AnchoredPosition = new Vector2(
            (column - (inRow - 1) / 2f) * (width + gap) * scale, ((rows - 1) / 2f - row) * (height + gap) * scale);
        var picture = DefaultControls.CreateRect("Picture", card.Transform, new Vector2(226f, 113f));
        picture.AnchoredPosition = new Vector2(0f, 80f);
        var image = picture.GameObject.AddComponent<RawImage>();
        var title = Label(card.Transform, "", 22, new Vector2(226f, 32f), new Vector2(0f, -2f));
        var subtitle = Label(card.Transform, "", 13, new Vector2(226f, 40f), new Vector2(0f, -38f));
        subtitle.Color = new Color(0.75f, 0.78f, 0.85f, 1f);
        var single = DefaultControls.CreateButton(card.Transform, "Drive", "Drive Button");
        single.RectTransform.SizeDelta = new Vector2(105f, 34f);
        single.RectTransform.AnchoredPosition = new Vector2(-58f, -110f);
        var online = DefaultControls.CreateButton(card.Transform, "Host online", "Online Button");
        online.RectTransform.SizeDelta = new Vector2(105f, 34f);
        online.RectTransform.AnchoredPosition = new Vector2(58f, -110f);
        var button = card.GameObject.AddComponent<SceneButton>();
        button._title = title;
        button._subtitle = subtitle;
        button._image = image;
        button._singleplayer = single;
        button._multiplayer = online;
        return card.GameObject;
    }

    /// <summary>
    /// Centres the text by default; callers that want another alignment or colour set it on the
    /// returned Text.
    /// </summary>
    private static Text Label(Transform parent, string value, int size, Vector2 box, Vector2 position)
    {
        var text = DefaultControls.CreateText(parent, value, size, box);
        text.Color = Color.white;
        text.Alignment = TextAnchor.MiddleCenter;
        text.RectTransform.AnchoredPosition = position;
        return text;
    }
}
