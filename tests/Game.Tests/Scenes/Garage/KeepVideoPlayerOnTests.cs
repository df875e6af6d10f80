/*
 * Checks that a paused background video is resumed by its companion component and that the clip
 * loops, using three distinct textures to tell its frames apart.
 */
using Platform.Rendering;
using Platform.Testing;

namespace Game.Tests.Scenes.Garage;

public sealed class KeepVideoPlayerOnTests : IDisposable
{
    private readonly TestWorld _world = new();

    public void Dispose() => _world.Dispose();

    [Fact]
    public void APausedVideoIsStartedAgainOnTheNextFrameAndLoops()
    {
        var frames = new[] { new Texture2D(2, 2), new Texture2D(2, 2), new Texture2D(2, 2) };
        var player = _world.Build(() =>
        {
            var go = new GameObject("Background");
            var p = go.AddComponent<VideoPlayer>();
            p.Clip = new VideoClip("garage", frames, 10f);
            go.AddComponent<KeepVideoPlayerOn>();
            return p;
        });

        // At 10 frames a second each texture lasts 0.1 s, so 0.25 s falls in the third.
        _world.Run(0.25f, 0.05f);
        Assert.True(player.IsPlaying);
        Assert.Same(frames[2], player.Texture);

        player.Pause();
        _world.Step(0.05f);
        Assert.True(player.IsPlaying);

        // Past the end the clip starts over.
        _world.Run(0.15f, 0.05f);
        // The clip lasts 0.3 s. Playback has reached 0.40 to 0.45 s, depending on whether the
        // paused step counts, which wraps to 0.10 to 0.15 s: the second frame.
        Assert.Same(frames[1], player.Texture);
    }
}
