/*
 * Checks the engine sounds against an engine frozen at chosen revs and throttle, by reading back
 * volumes, pitches and the mixed output. Car wires an EngineAudioV2 to a disabled engine and the
 * shipped clips, while the simple EngineAudio loop is built inside its own test. Hold then writes
 * the engine's state directly, and stepping the SoundWorld lets the component react to it. Each
 * test makes its world first, then its objects, and steps after every Hold before asserting.
 */
using Game.Tests.Sound;
using Platform.Audio;
using Quillmar.Vehicles;

namespace Game.Tests.Vehicles.Audio;

[Collection("Sound")]
public sealed class EngineAudioTests
{
    private static string Shipped(string file) => Path.Combine(AppContext.BaseDirectory, "Sound", "Grains", file);

    /// <summary>An engine held at a given rpm and real throttle (its own step is off), with the built-in engine sound.</summary>
    private static (Engine Engine, EngineAudioV2 Audio) Car()
    {
        // The engine gets an object of its own, not parented to the car, so the car's children are
        // just the ones the audio component makes.
        var car = new GameObject("car");
        var engine = Parts.AddEngine(new GameObject("engine"), Parts.Specs(maxRpm: 7000), Parts.Idle(idleRpm: 800));
        engine.Enabled = false;
        var audio = car.AddComponent<EngineAudioV2>();
        audio._engine = engine;
        audio._idleAudio = AudioClip.Load(Shipped("EngineIdle.wav"));
        audio._accAudio = EngineGranularData.Load(Shipped("EngineAcc.grains"));
        audio._decAudio = EngineGranularData.Load(Shipped("EngineDec.grains"));
        Assert.NotNull(audio._idleAudio);
        return (engine, audio);
    }

    /// <summary>
    /// Writes the crank speed in radians per second, converted from rpm. The values stay until the
    /// next Hold because the disabled engine never steps over them.
    /// </summary>
    private static void Hold(Engine engine, float rpm, float throttle)
    {
        engine._outputValues.angularVelocity = Parts.RpmToRadPerSecond(rpm);
        engine._realThrottle = throttle;
    }

    [Fact]
    public void AtIdleWithTheThrottleRisingOnlyTheIdleLoopSounds()
    {
        using var world = new SoundWorld(initialize: false);
        var (engine, audio) = Car();
        Hold(engine, 800f, 0.2f);
        world.Step(2);
        Assert.Equal(["Acc Audio", "Dec Audio", "Idle Audio"], audio.Transform.Children.Select(c => c.GameObject.Name).Order());
        Assert.Equal(1f, audio._idleSource!.Volume, 3);
        Assert.Equal(1f, audio._idleSource.Pitch, 3);
        Assert.Equal(0f, audio._accPlayer!.Volume, 3);
        Assert.Equal(0.01f, audio._decPlayer!.Volume, 3);
        Assert.Equal((7000f, 800f, 6), (audio._accPlayer.MaxRpm, audio._accPlayer.MinRpm, audio._accPlayer.Cylinders));
        // Woken with its grains in place: it begins in the overlap of its first grain.
        Assert.Equal(audio._accAudio!.Grain(0).Length - 1, audio._accPlayer.grainSampleIndex);
    }

    [Fact]
    public void OnThrottleTheAcceleratingPlayerSoundsAndOffItTheDeceleratingOne()
    {
        using var world = new SoundWorld(initialize: false);
        var (engine, audio) = Car();
        Hold(engine, 4000f, 0.6f);
        world.Step(2);
        Assert.Equal(0f, audio._idleSource!.Volume, 3);
        // The accelerating volume equals the throttle, while the decelerating player drops to 0.01
        // rather than 0.
        Assert.Equal(0.6f, audio._accPlayer!.Volume, 3);
        Assert.Equal(0.01f, audio._decPlayer!.Volume, 3);
        Assert.Equal(4000f, audio._accPlayer.Rpm, 1);

        world.Output.StartCapture(48000);
        world.Step(20);
        var mix = world.Output.Captured.ToArray();
        Assert.True(mix.Max(MathF.Abs) > 0.02f, "the engine is silent");

        // Lifting off: one physics step of falling throttle hands over to the decelerating sound...
        Hold(engine, 4000f, 0.3f);
        // Throttle has gone from 0.6 to 0.3 since the last step, which counts as falling. The
        // decelerating player then sounds at full volume, not at the 0.3 of the throttle.
        world.Loop.Step(Time.FixedDeltaTime);
        Assert.Equal(0.01f, audio._accPlayer.Volume, 3);
        Assert.Equal(1f, audio._decPlayer.Volume, 3);
        // ...and a throttle held steady counts as on throttle again.
        world.Loop.Step(Time.FixedDeltaTime);
        Assert.Equal(0.3f, audio._accPlayer.Volume, 3);
        Assert.Equal(0.01f, audio._decPlayer.Volume, 3);
    }

    [Fact]
    public void TheSimpleLoopFollowsRpmAndThrottle()
    {
        using var world = new SoundWorld(initialize: false);
        var engine = Parts.AddEngine(new GameObject("engine"), Parts.Specs(maxRpm: 6800), Parts.Idle(idleRpm: 800));
        engine.Enabled = false;
        var audio = new GameObject("car").AddComponent<EngineAudio>();
        audio._engine = engine;
        audio._clip = AudioClip.Load(Shipped("EngineIdle.wav"));
        audio._minPitch = 0.5f;
        audio._maxPitch = 2f;
        audio._minVolume = 0.2f;
        Hold(engine, 3800f, 0.5f);
        world.Step(2);
        // 3800 rpm is halfway from idle at 800 to the maximum of 6800, so the pitch is halfway
        // from 0.5 to 2, which is 1.25.
        Assert.Equal(1.25f, audio._source!.Pitch, 3);
        // The throttle is added to the minimum volume: 0.2 + 0.5 = 0.7.
        Assert.Equal(0.7f, audio._source.Volume, 3);
        Assert.True(audio._source.IsPlaying && audio._source.Loop);
    }
}
