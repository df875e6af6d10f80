/*
 * Plays a host and a second network client in one process and checks that the second player's car
 * appears on the host as a full vehicle and moves with the replicated state. A hook at the end of
 * each frame starts the session, connects the client, asks for a car once both sides are ready,
 * and then drives it by script. After 150 frames of driving it records the host's copy, takes the
 * picture and quits; the assertions follow once the window has closed.
 */
using Platform.Desktop;
using Platform.Networking;
using Quillmar.Network.Link;
using Quillmar.Scenes;
using Quillmar.Vehicles;
using Quillmar.Vehicles.Garage;
using Quillmar.Vehicles.Network;

namespace Desktop.Tests;

/// <summary>A hosted online session in the real window with a second player joining over loopback and driving beside the host.</summary>
public sealed class OnlineRemoteCarWindowTests : WindowTest
{
    [DisplayFact]
    public void ASecondPlayersCarDrivesBesideTheHostsOwn()
    {
        GameScenes.Register();
        NetworkManagerSetup.OpenSessions = true;
        string shot = Path.Combine(_folder, "online-remote-car.png");
        var remote = new NetworkClient();
        // Each flag marks how far the session came, so the first failing assertion names the step
        // that was not reached.
        bool joined = false, asked = false, taken = false;
        Vector3 start = default;
        GameObject? remoteOnHost = null;
        bool hasCockpit = false;
        Vector3 remotePosition = default;
        using (var host = new DesktopHost(new DesktopHostOptions { FixedFrameTime = 1f / 60f }))
        {
            Assert.True(host.Open(_loop));
            SceneManager.LoadScene(SelectorScene.Name);
            int frame = 0, readyAt = -1, drivingFrom = -1;
            // The joining player's car is its bare network object, moved by script: its body is the host's copy.
            remote.RegisterSpawnHandler(OnlinePlayerTemplate.AssetId, m =>
            {
                var player = OnlinePlayerTemplate.Create(new VehicleCollection()).Instantiate(m.position, m.rotation);
                player.GetComponent<NetworkVehicle>()!._ghostVehicle = null;
                return player;
            });
            // Stands in for loading the scene, which the host already has open in this process:
            // the client only marks itself authenticated and reports ready.
            remote.RegisterHandler<SceneMessage>(_ => { remote.Connection!.IsAuthenticated = true; remote.Ready(); }, requireAuthentication: false);
            _loop.AddHook(LoopPhase.EndOfFrame, _ =>
            {
                frame++;
                var m = BaseNetworkManager.singleton;
                if (frame == 5) Object.FindFirstObjectByType<SceneSelection>()!.Host(OnlineScene.CatalogueId);
                if (readyAt < 0 && m is { mode: NetworkMode.Host } && m.Client.IsReady && SceneManager.GetActiveScene().Name == OnlineScene.Name)
                {
                    readyAt = frame;
                    // The result tells only that connecting began; whether the client got through
                    // shows later in IsReady.
                    joined = remote.Connect("127.0.0.1", m.Server.Port);
                }
                // Needs both connections, the host's local one and the second player's, and 30
                // frames after the host became ready.
                if (!asked && remote.IsReady && m is not null && m.Server.Connections.Count == 2 && frame > readyAt + 30)
                {
                    asked = true;
                    remote.Send(new PlayerVehicleInstancer.AddPlayerVehicleMessage { instanceId = "", id = GarageCatalogue.BugattiId, data = "" });
                }
                if (remote.LocalPlayer is { } mine)
                {
                    if (drivingFrom < 0) { drivingFrom = frame; start = mine.Transform.Position; }
                    // Counted in frames at the fixed 1/60 s, so the drive does not depend on the
                    // machine's speed.
                    float t = (frame - drivingFrom) / 60f;
                    var forward = Vector3.Transform(Vector3.UnitZ, mine.Transform.Rotation);
                    mine.GetComponent<NetworkRigidbody>()!._velocity = forward * 5f;
                    // Derived from the start rather than added to the last position, and in step
                    // with the velocity sent. At the 150th frame t is 2.5, so the car is 12.5
                    // units ahead.
                    mine.Transform.Position = start + forward * (5f * t) + new Vector3(0f, 0.45f, 0f);
                    if (frame == drivingFrom + 150)
                    {
                        // Any missing link in this chain gives null, which is reported by the
                        // assertions after the run instead of throwing inside the hook.
                        remoteOnHost = m!.Server.Spawned.Values.FirstOrDefault(id => id.ConnectionToClient is { } c && c != m.Server.LocalConnection)?.GetComponent<NetworkVehicle>()?.Instance;
                        // The client's object is bare, so a cockpit can come only from a vehicle
                        // built on the host's side.
                        hasCockpit = remoteOnHost?.GetComponent<Cockpit>() is not null;
                        remotePosition = remoteOnHost?.Transform.Position ?? default;
                        host.TakeScreenshot(shot);
                        taken = true;
                        Application.Quit();
                    }
                }
            });
            host.Run(_loop, 1200);
            remote.Shutdown();
        }
        Assert.True(joined, "the second player did not start connecting");
        Assert.True(asked, "the second player never got ready");
        Assert.True(taken, "the second player's car never came");
        var png = PngPixels.Read(Keep(shot));
        Assert.NotNull(remoteOnHost);
        // The host's copy of the second player's car is a real car, moved by the replicated state.
        Assert.True(hasCockpit, "the second player's car on the host is not a real car");
        // The car was driven 12.5 units by then; asking for just over 6 leaves room for the host's
        // copy to lag behind.
        Assert.True(Vector3.Distance(remotePosition, start) > 6f, $"the remote car stands at {remotePosition}, started at {start}");
        int paint = 0;
        // Skips the top third of the picture and counts strong colours by the gap between the
        // largest and smallest channel: (200, 40, 40) has 160 and counts, while a grey has 0.
        for (int y = png.Height / 3; y < png.Height; y++)
            for (int x = 0; x < png.Width; x++)
            {
                var p = png[x, y];
                if (Math.Max(p.r, Math.Max(p.g, p.b)) - Math.Min(p.r, Math.Min(p.g, p.b)) > 120) paint++;
            }
        Assert.True(paint > 4000, $"only {paint} pixels of car paint");
    }
}
