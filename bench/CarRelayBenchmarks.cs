using BenchmarkDotNet.Attributes;
using Platform.Networking;
using Platform.Testing;
using Quillmar.Vehicles.Network;

namespace Bench;

/// <summary>
/// One send of the dedicated server's relay of 16 replicated cars at 30 Hz: each car's received body and input states
/// (72 payload bytes) are read, buffered, played back and sent on to all 16 observers, and every connection's batches
/// are flushed. Connections count what they would put on the wire. At 30 sends a second, 10 % of one core is 3.33 ms
/// per send. Bytes down per client and second are printed at setup.
/// </summary>
public class CarRelayBenchmarks
{
    private const int Cars = 16;
    private const int Rate = 30;
    private TestWorld _world = null!;
    private NetworkServer _server = null!;
    private readonly CountingConnection[] _connections = new CountingConnection[Cars];
    private readonly NetworkRigidbody[] _bodies = new NetworkRigidbody[Cars];
    private readonly NetworkCockpit[] _cockpits = new NetworkCockpit[Cars];
    private readonly byte[] _bodyState = new byte[52];
    private readonly byte[] _inputs = new byte[20];
    private double _now = 100;

    [GlobalSetup]
    public void Setup()
    {
        _world = new TestWorld();
        NetworkClock.Use(() => _now);
        _server = new NetworkServer { TickRate = Rate };
        _server.ListenLocalOnly(64);
        for (int i = 0; i < Cars; i++) _connections[i] = new CountingConnection(i + 1);
        for (int i = 0; i < Cars; i++)
        {
            var go = new GameObject("Car " + i);
            go.AddComponent<NetworkIdentity>();
            _cockpits[i] = go.AddComponent<NetworkCockpit>();
            _bodies[i] = go.AddComponent<NetworkRigidbody>();
            _server.Spawn(go, _connections[i]);
            foreach (var c in _connections) go.GetComponent<NetworkIdentity>()!.Observers.Add(c);
        }
        var w = new NetworkWriter(64);
        NetworkRigidbody.WriteState(w, new RigidbodySnapshot { position = new Vector3(10f, 0.5f, 3f), rotation = Quaternion.Identity, velocity = new Vector3(20f, 0f, 1f), angularVelocity = new Vector3(0f, 0.2f, 0f) });
        w.WrittenSpan.CopyTo(_bodyState);
        w.Reset();
        NetworkCockpit.WriteInputs(w, new CockpitSnapshot { steering = 0.1f, throttle = 0.8f });
        w.WrittenSpan.CopyTo(_inputs);
        for (int i = 0; i < Rate; i++) RelaySend();
        foreach (var c in _connections) c.Bytes = 0;
        for (int i = 0; i < Rate; i++) RelaySend();
        Console.WriteLine($"// Down per client: {_connections[0].Bytes / 1024.0:F1} KB/s ({_connections[0].Bytes} bytes in one second of sends, LiteNetLib and UDP headers not counted)");
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _server.Shutdown();
        _world.Dispose();
    }

    [Benchmark]
    public void RelaySend()
    {
        _now += 1.0 / Rate;
        for (int i = 0; i < Cars; i++)
        {
            // What the owner's commands bring: one body state and one input state, stamped with its clock.
            var owner = _connections[i];
            owner.Timeline.Insert(_now, _now);
            var body = NetworkRigidbody.ReadState(new NetworkReader(_bodyState));
            body.remoteTime = _now + 1.0 / Rate;
            _bodies[i].snapshots.Add(body, 32);
            var inputs = NetworkCockpit.ReadInputs(new NetworkReader(_inputs));
            inputs.remoteTime = _now + 1.0 / Rate;
            _cockpits[i].snapshots.Add(inputs, 32);
            _bodies[i].AfterPhysicsStep();
            _cockpits[i].Update();
            _cockpits[i].LateUpdate();
        }
        foreach (var c in _connections) c.Flush();
    }

    private sealed class CountingConnection(int id) : NetworkConnection(id, "bench")
    {
        public long Bytes;

        protected override void Transmit(int channel, ArraySegment<byte> batch) => Bytes += batch.Count;

        public override void Disconnect() { }
    }
}
