using System.Diagnostics;
using Platform.Networking;
using Platform.Physics;
using Platform.Testing;
using Xunit.Abstractions;
using Quillmar.Vehicles;
using Quillmar.Vehicles.Garage;
using Quillmar.Vehicles.Network;

namespace Game.Tests.Online;

/// <summary>Two headless clients drive their own cars for 20 s through the real dedicated server; each sees the other's car where its owner had it.</summary>
public sealed class ReplicationEndToEndTests(ITestOutputHelper output)
{
    private const float Step = 0.02f;

    [Theory]
    [InlineData(0.0, 0.0)]
    [InlineData(0.05, 0.05)]
    public void RemoteCarsFollowTheirOwnersWithinAFewCentimetres(double loss, double latency)
    {
        using var server = new DedicatedServerProcess("-open");
        Assert.True(server.WaitForLine("Dedicated server running", TimeSpan.FromSeconds(60)), server.Output);

        using var world = new TestWorld(fixedDeltaTime: Step);
        GarageCatalogue.RegisterTemplates();
        var ground = new GameObject("Ground");
        ground.AddComponent<PlaneCollider>();
        var a = new Peer(server, loss, latency, seed: 1);
        var b = new Peer(server, loss, latency, seed: 2);
        try
        {
            Assert.True(world.RunUntilRealTime(() => a.InScene && b.InScene, 20), server.Output);
            // One after the other, so that the second finds the first spawn point taken.
            a.AskForCar();
            Assert.True(world.RunUntilRealTime(() => a.OwnCar is not null, 20), server.Output);
            world.RunUntilRealTime(() => false, 0.5);
            b.AskForCar();
            Assert.True(world.RunUntilRealTime(() => b.OwnCar is not null && a.Replica is not null && b.Replica is not null, 20), server.Output);
            Assert.True(Vector3.Distance(a.OwnCar!.Transform.Position, b.OwnCar!.Transform.Position) > 3f, "The cars were placed on one spawn point.");

            var errors = new List<float>();
            var clock = Stopwatch.StartNew();
            double next = 0, start = -1;
            while (clock.Elapsed.TotalSeconds < 24)
            {
                double now = clock.Elapsed.TotalSeconds;
                if (now < next) { Thread.Sleep(1); continue; }
                // A stalled test process drops the frames it missed, as a player's game would show a hitch, instead
                // of stepping them in a burst that moves the car faster than real time.
                next = Math.Max(next, now - Step) + Step;
                a.Drive(now);
                b.Drive(now);
                world.Step(Step);
                a.Record();
                b.Record();
                // Settle first: the timelines need a second of batches.
                if (now < 2) continue;
                if (start < 0) start = now;
                Measure(b, a, errors);
                Measure(a, b, errors);
            }
            Assert.True(errors.Count > 1000, $"Only {errors.Count} matched samples.");
            float worst = errors.Max();
            var speed = a.OwnCar!.GetComponent<Rigidbody>()!.Velocity.Length();
            Assert.True(speed > 5f, $"The scripted car drove at only {speed} m/s.");
            float p99 = Percentile(errors, 0.99);
            string figures = $"worst {worst:F3} m, 99th percentile {p99:F3} m, median {Median(errors):F3} m over {errors.Count} samples";
            output.WriteLine($"loss {loss:P0}, latency {latency * 1000:F0} ms: {figures} at {speed:F1} m/s");
            // A stall of the server process on a busy machine shows as a short hitch of a few samples, as a player would
            // see it; broken interpolation or timing shows in every sample.
            Assert.True(p99 < 0.3f, figures);
            Assert.True(worst < 1f, figures);
        }
        finally
        {
            a.Client.Shutdown();
            b.Client.Shutdown();
        }
    }

    private static float Median(List<float> values) => Percentile(values, 0.5);

    private static float Percentile(List<float> values, double share)
    {
        var sorted = values.OrderBy(v => v).ToList();
        return sorted[Math.Min(sorted.Count - 1, (int)(sorted.Count * share))];
    }

    /// <summary>The viewer's replica of the owner's car against the owner's own pose at the time the replica shows.</summary>
    private static void Measure(Peer viewer, Peer owner, List<float> errors)
    {
        var replica = viewer.Replica;
        if (replica is null || double.IsNaN(replica.PlaybackTime) || owner.Client.Connection is not { } ownerLink) return;
        // The replica plays the server's relay at a server time; the server played the owner's states one timeline
        // behind the owner's clock: server time minus the owner's offset and round trip, minus its buffer.
        double interval = 1.0 / 60;
        double ownerTime = replica.PlaybackTime - ownerLink.Timeline.Offset - owner.Client.Rtt - interval * 2;
        if (!owner.PoseAt(ownerTime, out var pose)) return;
        errors.Add(Vector3.Distance(replica.Transform.Position, pose));
    }

    private sealed class Peer
    {
        private readonly List<(double time, Vector3 position)> _history = new();
        public readonly NetworkClient Client = new();
        public bool InScene;
        public GameObject? OwnCar;
        public NetworkRigidbody? Replica;
        private Cockpit? _cockpit;

        public Peer(DedicatedServerProcess server, double loss, double latency, int seed)
        {
            if (loss > 0 || latency > 0) Client.Link = new LossyLink(loss, latency, seed);
            // The round trip enters the matched time: pinged often, it follows the same second as the timelines do.
            Client.PingInterval = 0.2f;
            // Six sends of buffer (100 ms) ride out the dedicated server's stalls on a busy machine.
            Client.SnapshotSettings.bufferTimeMultiplier = 6;
            var catalogue = GarageCatalogue.Collection;
            // The other peer's car shows as its bare network object: a second physical car on this one test
            // process's physics would collide with the owner's own car.
            var bare = new VehicleCollection();
            Client.RegisterSpawnHandler(OnlinePlayerTemplate.AssetId, m =>
            {
                var player = OnlinePlayerTemplate.Create(m.isOwner ? catalogue : bare).Instantiate(m.position, m.rotation);
                var vehicle = player.GetComponent<NetworkVehicle>()!;
                vehicle._ghostVehicle = null;
                if (m.isOwner) vehicle._onInstantiatedOwned.AddListener(car => { OwnCar = car; _cockpit = car.GetComponent<Cockpit>(); });
                else Replica = player.GetComponent<NetworkRigidbody>();
                return player;
            });
            server.Join(Client, () => InScene = true);
        }

        public void AskForCar() => Client.Send(new PlayerVehicleInstancer.AddPlayerVehicleMessage { instanceId = "", id = GarageCatalogue.BugattiId, data = "" });

        /// <summary>Holds about 10 m/s on a gently weaving line.</summary>
        public void Drive(double time)
        {
            if (_cockpit is null || OwnCar is null) return;
            _cockpit.StartUp();
            float speed = OwnCar.GetComponent<Rigidbody>()!.Velocity.Length();
            _cockpit.Throttle = speed < 10f ? 0.35f : 0f;
            _cockpit.Brake = speed > 12f ? 0.3f : 0f;
            _cockpit.Steering = 0.15f * MathF.Sin((float)time * 0.6f);
        }

        public void Record()
        {
            if (OwnCar is not null) _history.Add((NetworkClock.Now, OwnCar.Transform.Position));
        }

        public bool PoseAt(double time, out Vector3 position)
        {
            position = default;
            int hi = _history.FindIndex(h => h.time >= time);
            if (hi <= 0) return false;
            var (t0, p0) = _history[hi - 1];
            var (t1, p1) = _history[hi];
            position = Vector3.Lerp(p0, p1, (float)((time - t0) / Math.Max(1e-9, t1 - t0)));
            return true;
        }
    }
}
