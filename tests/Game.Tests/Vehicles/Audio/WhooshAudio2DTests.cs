/*
 * Checks that a car's whoosh sound plays once for each entry of a passing body into its radius.
 * Two gravity-free 2D bodies share one world: a still player carrying the listener, and traffic
 * that starts 30 units to the left and drives past. The test steps the world and reads the pitch
 * of the audio source to tell whether a whoosh was played, then sends the traffic round again.
 */
using Platform.Audio;
using Platform.Physics2D;
using Platform.Testing;
using Quillmar.Vehicles;

namespace Game.Tests.Vehicles.Audio;

public sealed class WhooshAudio2DTests : IDisposable
{
    private readonly TestWorld _world = new();

    public void Dispose() => _world.Dispose();

    private static Rigidbody2D Body(string name, Vector3 at, Vector2 velocity)
    {
        using var batch = WakeBatch.Begin();
        var go = new GameObject(name);
        go.Transform.Position = at;
        go.AddComponent<BoxCollider2D>().Size = new Vector2(4f, 1.2f);
        var rb = go.AddComponent<Rigidbody2D>();
        rb.GravityScale = 0f;
        rb.Velocity = velocity;
        return rb;
    }

    [Fact]
    public void APassingCarWhooshesOncePerStayInsideTheRadius()
    {
        var car = Body("Player", new Vector3(0f, 0f, 0f), Vector2.Zero);
        var whoosh = car.GameObject.AddComponent<WhooshAudio2D>();
        var other = Body("Traffic", new Vector3(-30f, 0f, 3f), new Vector2(25f, 0f));
        other.GameObject.AddComponent<WhooshSource>()._clips = [AudioClip.Create("whoosh", 4800, 1, 48000, false)];

        Assert.True(_world.RunUntil(() => whoosh._source is not null, 2f), "no whoosh as the car passed");
        // Pitch follows the passing speed: 25 / 40 = 0.625.
        Assert.Equal(25f / 40f, whoosh._source!.Pitch, 2);

        // Still inside the radius: no second whoosh.
        whoosh._source.Pitch = 0f;
        // Zeroing the pitch makes it a marker, since another whoosh would overwrite it.
        _world.Steps(10);
        Assert.Equal(0f, whoosh._source.Pitch);

        // Out and back in again: it whooshes again.
        other.Position = new Vector2(-30f, 0f);
        // These steps let the component see the body outside before it drives in again.
        _world.Steps(2);
        Assert.True(_world.RunUntil(() => whoosh._source.Pitch > 0f, 2f));
    }
}
