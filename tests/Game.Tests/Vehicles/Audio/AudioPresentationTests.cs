/*
 * Plays an event through a presentation component on a car and checks that the metered level both
 * registers and rocks the body. The player object is given the car first, then the presentation is
 * played and the world stepped. The second test covers a presentation nobody played and a target
 * that has none.
 */
using Game.Tests.Sound;
using Platform.Audio.Middleware;
using Platform.Physics;
using Quillmar.Vehicles.Audio;

namespace Game.Tests.Vehicles.Audio;

[Collection("Sound")]
public sealed class AudioPresentationTests
{
    [Fact]
    public void APlayedPresentationRocksTheCarWithItsLevel()
    {
        using var world = new SoundWorld();
        // The banks are loaded before the event is looked up by its path.
        foreach (var bank in new[] { "Master", "Master.strings", "Car" }) AudioMiddleware.LoadBank(bank);
        var car = new GameObject("car");
        var body = car.AddComponent<Rigidbody>();
        body.UseGravity = false;
        car.AddComponent<BoxCollider>();
        var presentation = car.AddComponent<AudioPresentation>();
        presentation._eventRef = AudioMiddleware.ReferenceFor("event:/Car/horn");
        new GameObject("player").AddComponent<AudioPresentationPlayer>().Play(car);
        presentation.Play();
        world.Step(30);

        Assert.True(presentation._hasMeter);
        Assert.True(presentation._rmsLevel > 0.1f, $"level {presentation._rmsLevel}");
        Assert.True(Vector3.Dot(body.AngularVelocity, car.Transform.Forward) > 0f, "the car turns about its forward axis");
        Assert.DoesNotContain(world.Lines, l => l.StartsWith("Error"));

        // The event instance must not outlive the car that played it.
        Object.Destroy(car);
        world.Step(30);
        Assert.Equal(0, AudioMiddleware.LiveInstanceCount);
    }

    [Fact]
    public void AnUnplayedPresentationRemovesItselfAndAMissingOneIsAnError()
    {
        using var world = new SoundWorld();
        var car = new GameObject("car");
        var presentation = car.AddComponent<AudioPresentation>();
        world.Step();
        Assert.True(presentation.IsDestroyed);
        // The target has no presentation, so the player reports an error line.
        new GameObject("player").AddComponent<AudioPresentationPlayer>().Play(new GameObject("plain"));
        Assert.Contains("AudioPresentation component not found.", world.Lines);
    }
}
