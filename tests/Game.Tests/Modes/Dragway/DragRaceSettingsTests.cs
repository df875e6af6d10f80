/*
 * Checks that there is one DragRaceSettings at a time and which one it is: a default made on first
 * read, the scene's own in place of that default, or the first of two scene objects. A last theory
 * covers the conversion from the flagged constraints enum to the engine's.
 */
using Platform.Physics;
using Platform.Testing;
using Quillmar.Pellux.Dragway;

namespace Game.Tests.Modes.Dragway;

public sealed class DragRaceSettingsTests : IDisposable
{
    private readonly TestWorld _world = new();

    public void Dispose() => _world.Dispose();

    [Fact]
    public void ASceneWithoutSettingsGetsTheDefaults()
    {
        // Reading Singleton is what creates the default object, so even this first read adds
        // something to the scene.
        var settings = DragRaceSettings.Singleton;
        Assert.Equal(DragRaceSettings.DefaultName, settings.GameObject.Name);
        Assert.Equal(DragRaceLine.RaceLength._201m, settings.RaceLength);
        Assert.Equal(8f, settings.WarmupDuration);
        Assert.Equal(1000, settings.WinnerReward);
        // The number and the named pair below must be the same value: hold the car on Z and keep
        // it from turning about Y.
        Assert.Equal((RigidbodyConstraints)40, settings.Constraints);
        Assert.Equal(RigidbodyConstraints.FreezePositionZ | RigidbodyConstraints.FreezeRotationY, settings.Constraints);
        Assert.Same(settings, DragRaceSettings.Singleton);
    }

    [Fact]
    public void TheScenesOwnSettingsReplaceADefaultMadeBeforeTheyWoke()
    {
        // Read early on purpose, so that a default already exists when the scene's settings wake.
        var early = DragRaceSettings.Singleton;
        var own = _world.Build(() =>
        {
            var s = new GameObject("Dragway Settings").AddComponent<DragRaceSettings>();
            s._raceLength = DragRaceLine.RaceLength._804m;
            s._winnerReward = 2500;
            return s;
        });
        // The step gives the replaced default time to be removed before the test asks whether it
        // still exists.
        _world.Step();

        Assert.Same(own, DragRaceSettings.Singleton);
        Assert.Equal(DragRaceLine.RaceLength._804m, DragRaceSettings.Singleton.RaceLength);
        Assert.False(Object.Exists(early.GameObject));
    }

    [Fact]
    public void ASecondSceneSettingsRemovesItselfAndTheFirstStays()
    {
        // Built separately, so the first is already in charge when the second arrives.
        var first = _world.Build(() => new GameObject("First").AddComponent<DragRaceSettings>());
        var second = _world.Build(() => new GameObject("Second").AddComponent<DragRaceSettings>());
        _world.Step();
        Assert.Same(first, DragRaceSettings.Singleton);
        Assert.False(Object.Exists(second.GameObject));
    }

    /// <summary>
    /// The last row mixes one position flag with one rotation flag, to show that flags are carried
    /// over together and not just as whole named sets.
    /// </summary>
    [Theory]
    [InlineData(FlaggedRigidbodyConstraints.None, RigidbodyConstraints.None)]
    [InlineData(FlaggedRigidbodyConstraints.FreezePosition, RigidbodyConstraints.FreezePosition)]
    [InlineData(FlaggedRigidbodyConstraints.FreezeRotation, RigidbodyConstraints.FreezeRotation)]
    [InlineData(FlaggedRigidbodyConstraints.FreezeAll, RigidbodyConstraints.FreezeAll)]
    [InlineData(FlaggedRigidbodyConstraints.FreezePositionX | FlaggedRigidbodyConstraints.FreezeRotationZ, RigidbodyConstraints.FreezePositionX | RigidbodyConstraints.FreezeRotationZ)]
    public void FlaggedConstraintsConvertToTheSameEngineFlags(FlaggedRigidbodyConstraints flags, RigidbodyConstraints expected)
        => Assert.Equal(expected, flags.ToRigidbodyConstraints());
}
