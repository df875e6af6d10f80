/*
 * Covers the sound of traffic cars: the formulas for rpm and gear, and the life of the component
 * around its sound banks. Car builds a body with the sound on a child object. The tests then load
 * banks in a chosen order, step the SoundWorld and read the "rpms" parameter back from the event
 * instance. The component starts only once the master and strings banks are both loaded, and it
 * holds its own load of the Traffic bank until it is destroyed.
 */
using Game.Tests.Sound;
using Platform.Audio.Middleware;
using Platform.Physics;
using Quillmar.Vehicles.Audio;

namespace Game.Tests.Vehicles.Audio;

[Collection("Sound")]
public sealed class TrafficSoundTests
{
    /// <summary>
    /// Revs rise with speed within a gear and drop at a change: 30 km/h in first gives 3360, but 31
    /// km/h in second only about 2039.
    /// </summary>
    [Theory]
    [InlineData(0f, 1, 1000f)]
    [InlineData(15f, 1, 2030f)]
    [InlineData(30f, 1, 3360f)]
    [InlineData(31f, 2, 2039.3f)]
    [InlineData(60f, 2, 4920f)]
    [InlineData(150f, 5, 7000f)]
    public void TargetRpmFollowsSpeedAndGear(float kmh, int gear, float rpm)
    {
        Assert.Equal(rpm, SoundTrafficVehicle.TargetRpm(kmh, gear, 1000, 5000), 0);
    }

    /// <summary>
    /// Second gear holds up to and including 60 km/h and changes up above it; third drops to second
    /// at 44.9 but not at 46. One call moves one gear at most, so even 500 km/h in first gives
    /// second.
    /// </summary>
    [Theory]
    [InlineData(46f, 3, 3)]
    [InlineData(44.9f, 3, 2)]
    [InlineData(60f, 2, 2)]
    [InlineData(60.1f, 2, 3)]
    [InlineData(0f, 1, 1)]
    [InlineData(500f, 1, 2)]
    public void GearsChangeOneAtATime(float kmh, int gear, int next)
    {
        Assert.Equal(next, SoundTrafficVehicle.NextGear(kmh, gear));
    }

    private static SoundTrafficVehicle Car(out Rigidbody body)
    {
        var root = new GameObject("traffic car");
        body = root.AddComponent<Rigidbody>();
        body.UseGravity = false;
        var child = new GameObject("engine sound");
        child.Transform.SetParent(root.Transform, false);
        SoundTrafficVehicle sound;
        // Adding a component wakes it at once. The batch holds that back until the bank and event
        // are set, so the component doesn't wake without them.
        using (WakeBatch.Begin())
        {
            sound = child.AddComponent<SoundTrafficVehicle>();
            sound._bank = SoundWorld.Bank("Traffic");
            sound._event = AudioMiddleware.ReferenceFor("event:/Traffic/engine");
        }
        return sound;
    }

    [Fact]
    public void RpmClimbsAtAThousandPerSecondFromRest()
    {
        using var world = new SoundWorld();
        AudioMiddleware.LoadBank("Master");
        AudioMiddleware.LoadBank("Master.strings");
        var sound = Car(out _);
        world.Step();
        Assert.True(sound._initialized);
        world.Loop.Run(0.5f, SoundWorld.Dt);
        sound._instance.GetParameterByName("rpms", out float half);
        // Half a second at 1000 rpm per second gives about 500; the margin of 20 allows for whole
        // steps.
        Assert.InRange(half, 480f, 520f);
        world.Loop.Run(1f, SoundWorld.Dt);
        sound._instance.GetParameterByName("rpms", out float rest);
        // 1000 is the target at standstill, so the climb must stop there exactly.
        Assert.Equal(1000f, rest);
    }

    [Fact]
    public void ATrafficCarWaitsRestingUntilItsBanksComeAndIsTold()
    {
        using var world = new SoundWorld();
        AudioMiddleware.LoadBank("Traffic");
        // The reference is looked up while the Traffic bank is loaded, then the bank is dropped so
        // that the component must load it itself.
        var engine = AudioMiddleware.ReferenceFor("event:/Traffic/engine");
        AudioMiddleware.UnloadBank("Traffic");
        var sound = Car(out var body);
        // Car did its own lookup with none of the banks loaded, so the reference found earlier
        // replaces it.
        sound._event = engine;
        body.Velocity = new Vector3(0f, 0f, 10f);
        world.Step(5);
        Assert.False(sound._initialized);
        Assert.True(sound.Resting);
        Assert.Empty(sound.Routines ?? []);

        AudioMiddleware.LoadBank("Master");
        world.Step();
        Assert.False(sound._initialized);
        AudioMiddleware.LoadBank("Master.strings");
        world.Step();
        Assert.True(sound._initialized);
        Assert.False(sound.Resting);
        Assert.Equal(PlaybackState.Playing, sound._instance.PlaybackState);
        Assert.True(AudioMiddleware.HasBankLoaded("Traffic"));
        world.Loop.Run(0.5f, SoundWorld.Dt);
        sound._instance.GetParameterByName("rpms", out float rpm);
        // About 500 half a second after the start means the climb began when the banks came, and
        // the time spent waiting didn't count.
        Assert.InRange(rpm, 480f, 520f);
    }

    [Fact]
    public void DestroyingTheCarGivesBackOnlyItsOwnBankLoad()
    {
        using var world = new SoundWorld();
        AudioMiddleware.LoadBank("Master");
        AudioMiddleware.LoadBank("Master.strings");
        // The test's own load stands for another user of the bank. With the car's load the count
        // is 2, and destroying the car must take away just one.
        AudioMiddleware.LoadBank("Traffic");
        var sound = Car(out _);
        world.Step();
        AudioMiddleware.GetBank("Traffic", out var bank);
        Assert.Equal(2, bank.LoadCount);
        // The handle is kept because the component is gone by the time its validity is checked.
        var instance = sound._instance;
        Object.Destroy(sound.Transform.Parent!.GameObject);
        world.Step(30);
        Assert.Equal(1, bank.LoadCount);
        Assert.False(instance.IsValid());
    }

    [Fact]
    public void WithoutABodyItComplainsAndStaysOff()
    {
        using var world = new SoundWorld();
        var sound = new GameObject("lonely").AddComponent<SoundTrafficVehicle>();
        // The parent search happens while the component is being added, so it is already off
        // without a single step.
        Assert.False(sound.Enabled);
        Assert.Contains(world.Lines, l => l.Contains("needs a 3D rigid body on a parent object"));
    }
}
