/*
 * Plays a host and a second network client in one process and checks that the second player's name
 * and chat line stand over its car in the host's picture. A hook at the end of each frame moves
 * the session on: host, connect, ask for a car, hold it still, send the line, take the picture.
 * Flags and frame numbers make the one-time steps happen once and in that order. What the
 * assertions need is copied out of the scene before quitting, since they run after the window has
 * closed.
 */
using Platform.Desktop;
using Platform.Networking;
using Platform.SharedValues;
using Quillmar.Network.Link;
using Quillmar.Network.Link.UI;
using Quillmar.Scenes;
using Quillmar.Vehicles.Garage;
using Quillmar.Vehicles.Network;

namespace Desktop.Tests;

/// <summary>A hosted online session in the real window: a second player joins over loopback and chats; the host sees the line over that player's car under its name.</summary>
public sealed class OnlineChatWindowTests : WindowTest
{
    private const string Line = "Hello from the ring!";

    [DisplayFact]
    public void TheHostSeesTheRemotePlayersNameAndChatBubbleOverTheirCar()
    {
        GameScenes.Register();
        NetworkManagerSetup.OpenSessions = true;
        GameValues.EnsureStore();
        GameValues.Nickname.Value = "Host";
        string shot = Path.Combine(_folder, "online-chat.png");
        var remote = new NetworkClient();
        // Both players live in one process, so the second needs a name variable of its own; the
        // shared nickname above belongs to the host.
        var remoteName = new StringVariable("Remote Racer") { Name = "Remote nickname" };
        bool taken = false, sent = false, asked = false;
        string bubble = "", label = "";
        Vector3 labelOnScreen = default, carOnScreen = default;
        int rows = 0;
        // With a fixed frame time the frame counts below are also times: 30 frames are half a
        // second, 60 a full one.
        using (var host = new DesktopHost(new DesktopHostOptions { FixedFrameTime = 1f / 60f }))
        {
            Assert.True(host.Open(_loop));
            SceneManager.LoadScene(SelectorScene.Name);
            // Each of the three holds the frame of its event, and -1 means that it has not
            // happened yet.
            int frame = 0, readyAt = -1, ownedFrom = -1, sentAt = -1;
            Vector3 start = default;
            // The joining player's car is its bare network object, held still ahead of the host beside the road; its body is the host's copy.
            remote.RegisterSpawnHandler(OnlinePlayerTemplate.AssetId, m =>
            {
                var player = OnlinePlayerTemplate.Create(new VehicleCollection()).Instantiate(m.position, m.rotation);
                player.GetComponent<NetworkVehicle>()!._ghostVehicle = null;
                var tag = player.GetComponent<NetworkNickname>()!;
                // Only the object this client owns gets the second name; a copy of another
                // player's object keeps its own source.
                if (m.isOwner) tag._nickname = remoteName;
                // This second player's own copies share the host's window: only the host's labels are to be seen.
                tag._text!.Enabled = false;
                player.GetComponent<NetworkChat>()!._text!.Enabled = false;
                return player;
            });
            // The client declares itself authenticated and ready instead of loading the scene,
            // which the host already has open in this process. The message comes before that flag
            // is set, hence no authentication is required for it.
            remote.RegisterHandler<SceneMessage>(_ => { remote.Connection!.IsAuthenticated = true; remote.Ready(); }, requireAuthentication: false);
            _loop.AddHook(LoopPhase.EndOfFrame, _ =>
            {
                frame++;
                var m = BaseNetworkManager.singleton;
                // By frame 5 the selector scene has its objects. The port must be set before Host
                // opens it; 0 lets the system choose, which is why the client later connects to
                // the port read back from the server.
                if (frame == 5)
                {
                    // Any free port: other sessions on this machine may hold the game's own.
                    Object.FindFirstObjectByType<LiteNetTransport>()!.Port = 0;
                    Object.FindFirstObjectByType<SceneSelection>()!.Host(OnlineScene.CatalogueId);
                }
                // Waits until the host's own client is ready and the online scene is active.
                // Setting readyAt closes this branch, so there is one connection attempt.
                if (readyAt < 0 && m is { mode: NetworkMode.Host } && m.Client.IsReady && SceneManager.GetActiveScene().Name == OnlineScene.Name)
                {
                    readyAt = frame;
                    remote.Connect("127.0.0.1", m.Server.Port);
                }
                // Two connections are the host's local one and the second player's.
                if (!asked && readyAt > 0 && frame > readyAt + 30 && remote.IsReady && m!.Server.Connections.Count == 2)
                {
                    asked = true;
                    remote.Send(new PlayerVehicleInstancer.AddPlayerVehicleMessage { instanceId = "", id = GarageCatalogue.BugattiId, data = "" });
                }
                if (remote.LocalPlayer is not { } mine) return;
                if (ownedFrom < 0) { ownedFrom = frame; start = mine.Transform.Position; }
                var forward = Vector3.Transform(Vector3.UnitZ, mine.Transform.Rotation);
                mine.GetComponent<NetworkRigidbody>()!._velocity = Vector3.Zero;
                // Computed from the stored start on each frame, so the car stays 9 units ahead and
                // 0.45 up instead of creeping on. The zero velocity keeps the replicated state
                // still as well.
                mine.Transform.Position = start + forward * 9f + new Vector3(0f, 0.45f, 0f);
                // Among the server's objects, the one whose connection is not the local one is the
                // second player's. It is null until that object has spawned.
                var onHost = m!.Server.Spawned.Values.FirstOrDefault(id => id.ConnectionToClient is { } c && c != m.Server.LocalConnection);
                var tag = onHost?.GetComponent<NetworkNickname>();
                // The name must have reached the host's copy first, so that one picture can show
                // both name and line.
                if (!sent && tag?.Text == "Remote Racer" && frame > ownedFrom + 60)
                {
                    mine.GetComponent<NetworkChat>()!.SendChatMessage(Line);
                    sent = true;
                    sentAt = frame;
                }
                // Waits for the text to arrive and for 20 more frames, so that the bubble has been
                // drawn by the time of the picture.
                if (!taken && sent && onHost!.GetComponent<NetworkChat>()!.BubbleText.Length > 0 && frame > sentAt + 20)
                {
                    bubble = onHost.GetComponent<NetworkChat>()!.BubbleText;
                    label = tag!._text!.Value;
                    var camera = Platform.Rendering.Camera.Main!;
                    labelOnScreen = camera.WorldToScreenPoint(tag._label!.Position);
                    carOnScreen = camera.WorldToScreenPoint(onHost.GetComponent<NetworkVehicle>()!.Instance!.Transform.Position);
                    rows = Object.FindFirstObjectByType<NetworkChatHistory>()!._content!.ChildCount;
                    host.TakeScreenshot(shot);
                    taken = true;
                    Application.Quit();
                }
            });
            host.Run(_loop, 1500);
            remote.Shutdown();
        }
        Assert.True(sent, "the second player never got its car and name across");
        Assert.True(taken, "the line never reached the host's copy of the car");
        Assert.Equal(Line + "\n\n", bubble);
        Assert.Equal("Remote Racer", label);
        Assert.Equal(1, rows);
        var png = PngPixels.Read(Keep(shot));
        Assert.InRange(labelOnScreen.X, 40, png.Width - 40);
        Assert.InRange(labelOnScreen.Y, 40, png.Height - 40);
        // The label stands over the car, higher on screen.
        Assert.True(labelOnScreen.Y < carOnScreen.Y - 10, $"label at {labelOnScreen}, car at {carOnScreen}");
        // White name letters just above the label's point, warm bubble letters above those.
        int white = 0, warm = 0;
        // Searches from 90 rows above the label's point to 3 below it and 160 columns to each
        // side, clipped to the picture. For a label at (640, 300) that is rows 210 to 303 and
        // columns 480 to 799.
        for (int y = Math.Max(0, (int)labelOnScreen.Y - 90); y < (int)labelOnScreen.Y + 4; y++)
            for (int x = Math.Max(0, (int)labelOnScreen.X - 160); x < Math.Min(png.Width, (int)labelOnScreen.X + 160); x++)
            {
                var p = png[x, y];
                if (p.r > 235 && p.g > 235 && p.b > 235) white++;
                else if (p.r > 220 && p.g > 200 && p.b > 120 && p.b < 210) warm++;
            }
        Assert.True(white > 40, $"only {white} white pixels of the name near {labelOnScreen}");
        Assert.True(warm > 40, $"only {warm} bubble pixels near {labelOnScreen}");
    }
}
