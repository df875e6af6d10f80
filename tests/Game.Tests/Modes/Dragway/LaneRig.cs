using Platform.Physics;
using Platform.Testing;
using Quillmar.Pellux.Dragway;

namespace Game.Tests.Modes.Dragway;

/// <summary>
/// One lane at the origin pointing down +Z, a manager and 804 m settings, and a test car: a weightless box 2 m long
/// (its front 1 m ahead of its origin) whose velocity the test sets, so every contact falls at a known time.
/// </summary>
public sealed class LaneRig : IDisposable
{
    public const float FrontOffset = 1f;

    public readonly TestWorld World = new();
    public readonly DragRaceLine Lane;
    public readonly DragRaceManager? Manager;
    public readonly Rigidbody Car;
    public readonly ListenerLog Listener;
    public readonly List<string> LaneEvents = new();

    public LaneRig(float yaw = 0f, bool withManager = true, float frontAt = -1f)
    {
        (Lane, Manager, Car, Listener) = World.Build(() =>
        {
            var settings = new GameObject("Settings").AddComponent<DragRaceSettings>();
            settings._raceLength = DragRaceLine.RaceLength._804m;
            var lane = new GameObject("Lane").AddComponent<DragRaceLine>();
            DragRaceManager? manager = null;
            if (withManager)
            {
                manager = new GameObject("Manager").AddComponent<DragRaceManager>();
                manager._lines = [lane];
            }
            var car = new GameObject("Test Car");
            car.Transform.Position = new Vector3(0f, 0.5f, frontAt - FrontOffset);
            car.Transform.Rotation = Quaternions.Euler(0f, yaw, 0f);
            var body = car.AddComponent<Rigidbody>();
            body.UseGravity = false;
            body.Drag = 0f;
            body.AngularDrag = 0f;
            body.Constraints = RigidbodyConstraints.FreezeRotation | RigidbodyConstraints.FreezePositionY;
            car.AddComponent<BoxCollider>().Size = new Vector3(1.8f, 1f, 2f * FrontOffset);
            return (lane, manager, body, car.AddComponent<ListenerLog>());
        });
        Lane._stagingReset.AddListener(() => LaneEvents.Add("StagingReset"));
        Lane._preStage.AddListener(_ => LaneEvents.Add("PreStage"));
        Lane._stage.AddListener(() => LaneEvents.Add("Stage"));
        Lane._onReady.AddListener(() => LaneEvents.Add("Ready"));
        Lane._countdown.AddListener(n => LaneEvents.Add("Countdown " + n));
        Lane._falseStart.AddListener(() => LaneEvents.Add("FalseStart"));
        Lane._launched.AddListener(_ => LaneEvents.Add("Launched"));
        Lane._201Time.AddListener(_ => LaneEvents.Add("201"));
        Lane._402Time.AddListener(_ => LaneEvents.Add("402"));
        Lane._804Time.AddListener(_ => LaneEvents.Add("804"));
        Lane._onWinner.AddListener(() => LaneEvents.Add("Winner"));
        Lane._onLoser.AddListener(() => LaneEvents.Add("Loser"));
    }

    /// <summary>The car's front along the lane, m from the lane's origin.</summary>
    public float Front => Car.Position.Z + FrontOffset;

    public void Drive(float speed) => Car.Velocity = new Vector3(0f, 0f, speed);

    /// <summary>Rolls at walking pace until the lane has the car staged, then stops it.</summary>
    public void RollToStage()
    {
        Drive(1f);
        Assert.True(World.RunUntil(() => Lane.CurrentState is DragRaceLine.CountdownState, 5f), "the car never staged");
        Drive(0f);
    }

    /// <summary>Names of the lane's trigger boxes that exist now.</summary>
    public string[] Boxes() => Lane.Transform.Children.Where(c => Object.Exists(c.GameObject)).Select(c => c.GameObject.Name).ToArray();

    public void Dispose() => World.Dispose();
}
