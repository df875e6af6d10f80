/*
 * Checks that RandomAnimation starts one clip from its own list on the spectator's animation
 * player. Spectator builds an object whose player knows all three clips, while the list handed to
 * RandomAnimation varies by test: all of them, one, or none. The tests then look at which clip is
 * current and whether the object moves.
 */
using Platform.Animation;
using Platform.Testing;

namespace Game.Tests.Scenes.Gameplay.Dragway;

public sealed class RandomAnimationTests : IDisposable
{
    private readonly TestWorld _world = new();

    public void Dispose() => _world.Dispose();

    /// <summary>
    /// Cheer is the clip with a curve: it lifts the object from 0 to 1 in Y over one second, which
    /// makes playback visible as movement. The other two differ by name alone.
    /// </summary>
    private static readonly AnimationClip[] Clips =
    [
        new AnimationClip("Cheer", 1f).AddCurve("", ClipProperty.PositionY, AnimationCurve.Linear(0f, 0f, 1f, 1f)),
        new AnimationClip("Clap", 1f),
        new AnimationClip("Wave", 1f),
    ];

    /// <summary>
    /// The player gets the full set whatever the argument holds, so the choice has to come from
    /// _clips.
    /// </summary>
    private ClipAnimationPlayer Spectator(AnimationClip[] clips) => _world.Build(() =>
    {
        var go = new GameObject("Spectator");
        var player = go.AddComponent<ClipAnimationPlayer>();
        foreach (var c in Clips) player.AddClip(c);
        go.AddComponent<RandomAnimation>()._clips = clips;
        return player;
    });

    [Fact]
    public void EachSpectatorPlaysOneOfItsClipsPickedUniformly()
    {
        // A fixed seed makes the 600 draws repeat from run to run, so the range check below can't
        // fail by chance now and then.
        Random.InitState(1234);
        var counts = new Dictionary<string, int>();
        for (int i = 0; i < 600; i++)
        {
            var player = Spectator(Clips);
            Assert.True(player.IsPlaying);
            var name = player.CurrentClip!.Name;
            counts[name] = counts.GetValueOrDefault(name) + 1;
        }
        Assert.Equal(new[] { "Cheer", "Clap", "Wave" }, counts.Keys.Order());
        // 600 draws over three clips average 200 each, and the range allows 50 either way.
        Assert.All(counts.Values, n => Assert.InRange(n, 150, 250));
    }

    [Fact]
    public void ASpectatorWithOneClipPlaysItAndItMovesThem()
    {
        var player = Spectator([Clips[0]]);
        _world.Run(0.5f, 0.05f);
        Assert.Equal("Cheer", player.CurrentClip!.Name);
        // Half a second into the one-second linear curve the height should be 0.5.
        Assert.InRange(player.Transform.LocalPosition.Y, 0.45f, 0.55f);
    }

    [Fact]
    public void ASpectatorWithoutClipsStandsStill()
    {
        var player = Spectator([]);
        _world.Steps(3);
        Assert.False(player.IsPlaying);
        Assert.Empty(_world.Errors);
    }
}
