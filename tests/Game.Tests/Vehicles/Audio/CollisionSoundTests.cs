/*
 * Checks collision sounds played through the audio middleware: a direct hit starts a one-shot
 * impact, while a glancing contact drives one looping scrape by its speed. Most tests call the
 * collision handlers with hand-made contacts, then count live event instances or read the loop's
 * parameter. The last one lets real physics make the contacts. The banks have to be loaded before
 * a car is built, because its event references are looked up by path.
 */
using Game.Tests.Sound;
using Platform.Audio.Middleware;
using Platform.Physics;
using Quillmar.Vehicles;

namespace Game.Tests.Vehicles.Audio;

[Collection("Sound")]
public sealed class CollisionSoundTests
{
    private static SoundWorld World()
    {
        var world = new SoundWorld();
        foreach (var bank in new[] { "Master", "Master.strings", "Impact", "Scrape" }) AudioMiddleware.LoadBank(bank);
        return world;
    }

    /// <summary>
    /// Gravity is off, so nothing but the test's own calls makes contacts; the drop test turns it
    /// back on.
    /// </summary>
    private static SoundCollisionAudio Car(out Rigidbody body)
    {
        var go = new GameObject("car");
        body = go.AddComponent<Rigidbody>();
        body.UseGravity = false;
        go.AddComponent<BoxCollider>();
        var sound = go.AddComponent<SoundCollisionAudio>();
        sound._scrape._event = AudioMiddleware.ReferenceFor("event:/Impacts/scrape");
        sound._impacts._event = AudioMiddleware.ReferenceFor("event:/Impacts/impact");
        return sound;
    }

    /// <summary>
    /// The count and the buffer come from the same points, so they agree; without points the
    /// contact is empty.
    /// </summary>
    private static Collision Contact(Vector3 relativeVelocity, Vector3 impulse, params Vector3[] points)
    {
        var c = new Collision { RelativeVelocity = relativeVelocity, Impulse = impulse, ContactCount = points.Length };
        c.Buffer = points.Select(p => new ContactPoint { Point = p }).ToArray();
        return c;
    }

    /// <summary>
    /// The loudest absolute sample, or 0 for an empty span.
    /// </summary>
    private static float Peak(ReadOnlySpan<float> samples)
    {
        float peak = 0f;
        foreach (float v in samples) peak = MathF.Max(peak, MathF.Abs(v));
        return peak;
    }

    /// <summary>
    /// Motion against the impulse counts as positive. For (3, -3, 0) the length is 4.243, so 3 /
    /// 4.243 = 0.7071. A zero impulse gives 0 and not NaN.
    /// </summary>
    [Theory]
    [InlineData(0f, -5f, 0f, 0f, 10f, 0f, 1f)]      // head-on
    [InlineData(3f, -3f, 0f, 0f, 10f, 0f, 0.7071f)] // at 45 degrees
    [InlineData(5f, 0f, 0f, 0f, 10f, 0f, 0f)]      // sliding across the impulse
    [InlineData(5f, 0f, 0f, 0f, 0f, 0f, 0f)]       // no impulse at all
    public void AlignmentIsTheCosineBetweenMotionAndImpulse(float vx, float vy, float vz, float ix, float iy, float iz, float expected)
    {
        Assert.Equal(expected, SoundCollisionAudio.Alignment(new Vector3(vx, vy, vz), new Vector3(ix, iy, iz)), 3);
    }

    [Theory]
    [InlineData(4f, 0)]
    [InlineData(6f, 1)]
    public void DirectHitsSoundAboveFiveKilometresAnHour(float kmh, int impacts)
    {
        using var world = World();
        var sound = Car(out _);
        world.Step();
        // The speed is converted to metres per second, 4 km/h being about 1.11 and 6 about 1.67.
        // Two contact points must still make a single impact.
        sound.OnCollisionEnter(Contact(new Vector3(0f, -kmh / 3.6f, 0f), new Vector3(0f, 50f, 0f), new Vector3(1f, 0f, 0f), new Vector3(3f, 0f, 0f)));
        Assert.Equal(impacts, AudioMiddleware.LiveInstanceCount);
        Assert.False(sound._scrapeInstance.IsValid());
        // Capture starts before the first step after the hit, so the beginning of the impact is
        // included.
        world.Output.StartCapture(48000);
        world.Step(6);
        float peak = Peak(world.Output.Captured);
        if (impacts == 0)
        {
            Assert.Equal(0f, peak);
            return;
        }
        Assert.True(peak > 0.01f, $"the impact is heard in the mix (peak {peak})");
        // The impact has to end and release its instance without any further call.
        world.Step(60);
        Assert.Equal(0, AudioMiddleware.LiveInstanceCount);
    }

    [Fact]
    public void GlancingContactDrivesTheScrapeLoopWhichGoesWithTheCar()
    {
        using var world = World();
        var sound = Car(out _);
        world.Step();
        // The loop's parameter is in km/h: 10 m/s × 3.6 = 36, and the 5 m/s of the stay contact
        // below gives 18.
        sound.OnCollisionEnter(Contact(new Vector3(10f, 0f, 0f), Vector3.Zero));
        Assert.True(sound._scrapeInstance.IsValid());
        sound._scrapeInstance.GetParameterByName("speed", out float speed);
        Assert.Equal(36f, speed, 3);

        sound.OnCollisionStay(Contact(new Vector3(0f, 0f, 5f), new Vector3(0f, 9f, 0f)));
        sound._scrapeInstance.GetParameterByName("speed", out speed);
        Assert.Equal(18f, speed, 3);
        // Leaving the contact sets the speed to zero but keeps the instance, which the next
        // contact must reuse.
        sound.OnCollisionExit(Contact(Vector3.Zero, Vector3.Zero));
        sound._scrapeInstance.GetParameterByName("speed", out speed);
        Assert.Equal(0f, speed);

        var first = sound._scrapeInstance;
        sound.OnCollisionEnter(Contact(new Vector3(3f, 0f, 0f), new Vector3(0f, 1f, 0f)));
        Assert.Equal(first, sound._scrapeInstance);
        Assert.Equal(1, AudioMiddleware.LiveInstanceCount);

        // Only destroying the car ends the loop.
        Object.Destroy(sound.GameObject);
        world.Step(30);
        Assert.False(first.IsValid(), "the scrape loop is stopped and released with its car");
        Assert.Equal(0, AudioMiddleware.LiveInstanceCount);
    }

    [Fact]
    public void ABoxDroppedOnTheGroundPlaysOneImpact()
    {
        using var world = World();
        new GameObject("ground").AddComponent<PlaneCollider>();
        var sound = Car(out var body);
        body.UseGravity = true;
        sound.Transform.Position = new Vector3(0f, 1.5f, 0f);
        // An impact instance is short-lived, so the highest count over the run is kept. A final
        // value of 1 means that a sound played and that no two were ever alive at the same step.
        int most = 0;
        for (int i = 0; i < 60; i++)
        {
            world.Step();
            most = Math.Max(most, AudioMiddleware.LiveInstanceCount);
        }
        Assert.Equal(1, most);
    }
}
