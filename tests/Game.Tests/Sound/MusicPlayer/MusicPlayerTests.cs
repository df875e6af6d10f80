/*
 * Tests the music player from the playlist to the bars on screen. SoundPlaylistManager owns the
 * playing instance and shares its index and playing flag; SoundSpectrumMeter measures that
 * instance and raises an event with the bins, which SharedSpectrum copies into a list that
 * MusicSpectrumDisplay draws. World loads the banks and must come before any playlist is filled.
 * Time moves only through world steps, so waiting for a track to end or a bar to fall means
 * counting steps.
 */
using Platform.Audio.Middleware;
using Platform.SharedValues;
using Platform.UI;
using Quillmar.MusicPlayer;
using Quillmar.UI;

namespace Game.Tests.Sound.MusicPlayer;

[Collection("Sound")]
public sealed class MusicPlayerTests
{
    /// <summary>
    /// The two ids repeat those in TestBank and must change together with them. The short event
    /// lasts 0.2 s of hold plus 0.02 s of release, 0.22 s in all.
    /// </summary>
    private static readonly Guid ShortGuid = Guid.Parse("{0d3c1a9e-1111-4c1e-9a55-000000000001}");
    private static readonly Guid ToneGuid = Guid.Parse("{0d3c1a9e-1111-4c1e-9a55-000000000002}");

    // At 48 kHz a 64-sample window has bins 750 Hz wide: 2250 Hz sits in the middle of bin 3.
    private const string TestBank = """
    {
      "events": [
        { "path": "event:/Test/short", "guid": "{0d3c1a9e-1111-4c1e-9a55-000000000001}",
          "instruments": [ { "type": "oscillator", "waveform": "sine", "frequency": 440, "hold": 0.2, "release": 0.02 } ] },
        { "path": "event:/Test/tone", "guid": "{0d3c1a9e-1111-4c1e-9a55-000000000002}",
          "instruments": [ { "type": "oscillator", "waveform": "sine", "frequency": 2250 } ] }
      ]
    }
    """;

    /// <summary>
    /// Each load is asserted, so a missing bank fails here and not later as unexplained silence.
    /// The caller disposes the world.
    /// </summary>
    private static SoundWorld World()
    {
        var world = new SoundWorld();
        foreach (var bank in MusicScreen.Banks) Assert.Equal(AudioResult.Ok, AudioMiddleware.LoadBank(bank));
        Assert.Equal(AudioResult.Ok, AudioMiddleware.LoadBank(new TextAsset("Test", TestBank)));
        return world;
    }

    /// <summary>
    /// Makes a playlist titled by position, "Track 0" onwards, so a test can tell from the title
    /// which entry was loaded. Called without tracks it gives an empty one.
    /// </summary>
    private static SoundPlaylistManager Playlist(params EventReference[] tracks)
    {
        var go = new GameObject("Music Player");
        var playlist = go.AddComponent<SoundPlaylistManager>();
        for (int i = 0; i < tracks.Length; i++) playlist._playlist.Add(new SoundPlaylistManager.MusicEvent("Track " + i, tracks[i]));
        return playlist;
    }

    /// <summary>
    /// Resolves the game's own track paths through the middleware, so the callers create their
    /// World first.
    /// </summary>
    private static EventReference[] Shipped()
    {
        var refs = new EventReference[MusicScreen.Tracks.Length];
        for (int i = 0; i < refs.Length; i++) refs[i] = AudioMiddleware.ReferenceFor(MusicScreen.Tracks[i].Path);
        return refs;
    }

    /// <summary>
    /// Asks the instance itself which event it plays, which proves more than the playlist's index
    /// could.
    /// </summary>
    private static string PathOf(EventInstance instance)
    {
        instance.GetDescription(out var description);
        return description.Path;
    }

    [Fact]
    public void NextAndPreviousWrapAroundThePlaylistAndEachTrackReplacesTheLast()
    {
        using var world = World();
        var playlist = Playlist(Shipped());
        var titles = new List<string>();
        var instances = new List<EventInstance>();
        // Both listeners are attached before the first track, so titles and instances record each
        // load from the start.
        playlist._musicLoaded.AddListener(titles.Add);
        playlist.InstanceUpdated += instances.Add;
        world.Step();

        // Index 2 is the last of three tracks. Next wraps to 0, Previous wraps back to 2 and then
        // goes to 1, which gives the title order 2, 0, 2, 1 below.
        playlist._currentIndex.Value = 2;
        playlist.Initialize();
        Assert.Equal("event:/Music/redline", PathOf(playlist.Instance));
        // The handle is kept to see the replaced track die; playlist.Instance already names the
        // new one after Next.
        var redline = playlist.Instance;
        playlist.Next();
        Assert.Equal(0, playlist._currentIndex.Value);
        Assert.Equal("event:/Music/night_drive", PathOf(playlist.Instance));
        world.Step();
        Assert.False(redline.IsValid());
        playlist.Previous();
        Assert.Equal(2, playlist._currentIndex.Value);
        playlist.Previous();
        Assert.Equal(1, playlist._currentIndex.Value);
        Assert.Equal("event:/Music/coastline", PathOf(playlist.Instance));
        Assert.Equal(["Track 2", "Track 0", "Track 2", "Track 1"], titles);
        Assert.Equal(4, instances.Count);
        Assert.Equal(playlist.Instance, instances[^1]);
        world.Step(3);
        // Four instances were made; after the steps only the last may be left.
        Assert.Equal(1, AudioMiddleware.LiveInstanceCount);
        Assert.True(playlist._isPlaying.Value);
    }

    [Fact]
    public void PauseHoldsTheMusicAndPlayGoesOn()
    {
        using var world = World();
        var playlist = Playlist(Shipped());
        world.Step();
        playlist.PlayTrack(0);
        // The capture covers the following ten steps, and the loudness of what was really put out
        // decides, not a flag.
        world.Output.StartCapture(48000);
        world.Step(10);
        Assert.True(Rms(world.Output.Captured) > 0.01f, "the track is silent");

        playlist.Pause();
        Assert.False(playlist._isPlaying.Value);
        // These steps pass before the new capture, so sound still on its way when Pause was called
        // is not measured.
        world.Step(3);
        world.Output.StartCapture(48000);
        world.Step(10);
        Assert.True(Rms(world.Output.Captured) < 0.001f, "the paused track still sounds");

        playlist.TogglePlayback();
        Assert.True(playlist._isPlaying.Value);
        world.Step(2);
        world.Output.StartCapture(48000);
        world.Step(10);
        Assert.True(Rms(world.Output.Captured) > 0.01f, "the track did not go on");
        playlist.TogglePlayback();
        // Reading the instance shows that the second toggle paused the sound itself and did not
        // merely clear the flag.
        playlist.Instance.GetPaused(out bool paused);
        Assert.True(paused);
    }

    [Fact]
    public void ATrackThatEndsIsFollowedByTheNextWithinHalfASecondButNotWhileTimeStands()
    {
        using var world = World();
        var shortTrack = new EventReference(ShortGuid, "event:/Test/short");
        // The first two entries are the same event, so a move from 0 to 1 shows in the index and
        // the handle but not in the path.
        var playlist = Playlist(shortTrack, shortTrack, AudioMiddleware.ReferenceFor(MusicScreen.Tracks[0].Path));
        world.Step();
        playlist.PlayTrack(0);
        var first = playlist.Instance;
        // Game time stands while the sound runs on: the track reaches Stopped, yet the index stays
        // at 0 because the check for a finished track waits on scaled time.
        Time.TimeScale = 0f;
        world.Step(120);
        Assert.Equal(0, playlist._currentIndex.Value);
        first.GetPlaybackState(out var state);
        Assert.Equal(PlaybackState.Stopped, state);

        Time.TimeScale = 1f;
        world.Step(31);
        Assert.Equal(1, playlist._currentIndex.Value);
        Assert.True(playlist.Instance.IsValid());
        Assert.NotEqual(first, playlist.Instance);
    }

    [Fact]
    public void APausedTrackIsNotTakenForAFinishedOne()
    {
        using var world = World();
        var shortTrack = new EventReference(ShortGuid, "event:/Test/short");
        var playlist = Playlist(shortTrack, shortTrack);
        world.Step();
        playlist.PlayTrack(0);
        playlist.Pause();
        // These steps last much longer than the 0.22 s track, so a playlist that took silence for
        // the end would have moved on.
        world.Step(120);
        Assert.Equal(0, playlist._currentIndex.Value);
        // Resumed, it plays out its 0.22 s and the next follows within half a second after that.
        playlist.Play();
        int frames = 0;
        // The limit of 120 frames turns a playlist that never advances into a failed assertion
        // instead of an endless loop.
        while (playlist._currentIndex.Value == 0 && frames < 120) { world.Step(); frames++; }
        Assert.Equal(1, playlist._currentIndex.Value);
        // The lower bound is the track's own length. The upper one adds the half second between
        // checks and two steps of rounding, so about 0.72 s plus two frames.
        Assert.InRange(frames * SoundWorld.Dt, 0.22f, 0.22f + 0.5f + 2 * SoundWorld.Dt);
    }

    [Fact]
    public void InitializeWithTheFlagOffStartsTheTrackPaused()
    {
        using var world = World();
        var playlist = Playlist(Shipped());
        // The flag is cleared before Initialize, which must obey it: the track is loaded and held,
        // and the flag is not switched back on.
        playlist._isPlaying.Value = false;
        world.Step();
        playlist.Initialize();
        Assert.True(playlist.Instance.IsValid());
        playlist.Instance.GetPaused(out bool paused);
        Assert.True(paused);
        Assert.False(playlist._isPlaying.Value);
    }

    [Fact]
    public void AnEmptyPlaylistOrAnIndexOutsideItStopsThePlayerCleanly()
    {
        using var world = World();
        var empty = Playlist();
        world.Step();
        // With no tracks there is no index to wrap to, so the three calls must return without
        // throwing or making an instance.
        empty.Next();
        empty.Previous();
        empty.Initialize();
        Assert.False(empty.Instance.IsValid());

        var shortTrack = new EventReference(ShortGuid, "event:/Test/short");
        var playlist = Playlist(shortTrack, shortTrack);
        int raised = 0;
        playlist._musicLoaded.AddListener(_ => raised++);
        playlist.PlayTrack(0);
        var playing = playlist.Instance;
        // With two entries, 5 lies past the end and -1 before the start. Both calls stop the
        // player and raise no loaded event, so the count stays at the 1 from PlayTrack(0).
        playlist.PlayTrack(5);
        playlist.PlayTrack(-1);
        Assert.Equal(1, raised);
        world.Step();
        Assert.False(playing.IsValid());
        Assert.False(playlist.Instance.IsValid());
        Assert.False(playlist._isPlaying.Value);
        // No monitor is left to advance the playlist on its own.
        world.Step(120);
        Assert.False(playlist.Instance.IsValid());
        Assert.Equal(0, AudioMiddleware.LiveInstanceCount);
    }

    [Fact]
    public void DestroyingThePlaylistStopsItsTrack()
    {
        using var world = World();
        var playlist = Playlist(Shipped());
        world.Step();
        playlist.PlayTrack(1);
        // Nobody pauses or stops the music first; the playlist has to end its instance as it is
        // destroyed.
        Object.Destroy(playlist.GameObject);
        world.Step(2);
        Assert.Equal(0, AudioMiddleware.LiveInstanceCount);
    }

    [Fact]
    public void ThePlayPauseButtonOnlyFlipsTheSharedFlag()
    {
        using var world = World();
        var flag = new BoolVariable(true);
        // The full name is needed because MusicPlayer alone would mean this file's own namespace.
        var handler = new GameObject("buttons").AddComponent<Quillmar.UI.MusicPlayer>();
        handler._isPlaying = flag;
        handler.PlayPause();
        Assert.False(flag.Value);
        handler.PlayPause();
        Assert.True(flag.Value);
        // There is no playlist here. These calls must neither throw for want of a listener nor
        // touch the flag.
        handler.Next();
        handler.Previous();
        handler.OnVolumeValueChangedHandler(0.3f);
        Assert.True(flag.Value);
    }

    /// <summary>
    /// Sets up two entries of the same steady tone, so Next changes the instance but not the
    /// expected spectrum. The meter sits on the playlist's object, and each frame is cloned so that
    /// a buffer reused by the meter could not alter the ones already kept.
    /// </summary>
    private static (SoundPlaylistManager Playlist, SoundSpectrumMeter Meter, List<float[]> Frames) MeteredTone(int spectrumSize = 32)
    {
        var tone = new EventReference(ToneGuid, "event:/Test/tone");
        var playlist = Playlist(tone, tone);
        var meter = playlist.GameObject.AddComponent<SoundSpectrumMeter>();
        meter.SpectrumSize = spectrumSize;
        var frames = new List<float[]>();
        meter._onSpectrumData.AddListener(d => frames.Add((float[])d.Clone()));
        return (playlist, meter, frames);
    }

    [Fact]
    public void TheSpectrumOfATestToneRisesInItsBinAndTheBarsShowIt()
    {
        using var world = World();
        var (playlist, meter, frames) = MeteredTone();
        var list = new ValueList<float>();
        var shared = playlist.GameObject.AddComponent<SharedSpectrum>();
        shared._spectrumData = list;
        // This joins the chain: the meter raises its event, shared writes the values into list,
        // and bars reads the same list.
        meter._onSpectrumData.AddListener(shared.UpdateSpectrum);
        var bars = new GameObject("bars", typeof(RectTransform)).AddComponent<MusicSpectrumDisplay>();
        bars._spectrumData = list;

        world.Step();
        Assert.Single(frames);
        // Before any track is playing the meter still reports a full frame, made of zeros, so
        // listeners need no special case for silence.
        Assert.All(frames[0], v => Assert.Equal(0f, v));
        playlist.PlayTrack(0);
        world.Step(10);
        Assert.True(meter._dsp.IsValid());

        var last = frames[^1];
        Assert.Equal(32, last.Length);
        int peak = Array.IndexOf(last, last.Max());
        Assert.Equal(3, peak);
        Assert.True(last[3] > 0.3f, $"bin 3 reads {last[3]}");
        // Bin 10 is far from the tone and may hold at most a twentieth of the peak, which shows
        // that the energy is gathered and not spread.
        Assert.True(last[10] < 0.05f * last[3]);
        Assert.Equal(32, list.Count);
        Assert.Equal(last[3], list[3]);
        // A bar shows its value as a share of its own peak, so a steady tone reads 1. Quiet bars
        // can read high as well, which is why the loudest is looked for in maxAmplitudes on the
        // next line.
        Assert.Equal(1f, bars.smoothValues[3], 3);
        Assert.Equal(3, Array.IndexOf(bars.maxAmplitudes, bars.maxAmplitudes.Max()));
    }

    [Fact]
    public void EachTrackChangeLetsTheLastFftUnitGo()
    {
        using var world = World();
        var (playlist, meter, _) = MeteredTone();
        world.Step();
        playlist.PlayTrack(0);
        world.Step(5);
        // The handle is copied, because after the track change _dsp no longer refers to this unit.
        var first = meter._dsp;
        Assert.True(first.IsValid());
        playlist.Next();
        // No step lies between Next and this line: the old unit has to go during the change
        // itself.
        Assert.False(first.IsValid());
        world.Step(5);
        Assert.True(meter._dsp.IsValid());
        // Two changes without a step between them must still end with one working unit on the last
        // track.
        playlist.Next();
        playlist.Next();
        world.Step(5);
        Assert.True(meter._dsp.IsValid());
        Object.Destroy(playlist.GameObject);
        // Destroy takes effect in the step that follows, so the unit can still be read here.
        var lastUnit = meter._dsp;
        world.Step();
        Assert.False(lastUnit.IsValid());
    }

    [Theory]
    [InlineData(64)]
    [InlineData(128)]
    public void MoreBinsThanTheFftGivesFillsOnlyThoseItHas(int size)
    {
        using var world = World();
        var (playlist, meter, frames) = MeteredTone(size);
        world.Step();
        playlist.PlayTrack(0);
        world.Step(10);
        var last = frames[^1];
        Assert.Equal(size, last.Length);
        Assert.True(last.Max() > 0.3f);
        // The upper half has to stay at zero: bins 32 to 63 when 64 are asked for, and 64 to 127
        // when 128 are.
        for (int i = size / 2; i < size; i++) Assert.Equal(0f, last[i]);
    }

    /// <summary>
    /// Distance decides, not rounding up or down: 40 is 8 from 32 and 24 from 64, so it goes down,
    /// while 50 is 14 from 64 and 18 from 32, so it goes up. 1 is a power of two already and stays.
    /// </summary>
    [Theory]
    [InlineData(30, 32)]
    [InlineData(40, 32)]
    [InlineData(50, 64)]
    [InlineData(1, 1)]
    public void TheBinCountIsKeptToTheNearestPowerOfTwo(int asked, int kept)
        => Assert.Equal(kept, SoundSpectrumMeter.NearestPowerOfTwo(asked));

    [Fact]
    public void SharedSpectrumReplacesTheListOnANewLengthAndOverwritesItOtherwise()
    {
        using var world = World();
        var list = new ValueList<float>();
        var shared = new GameObject("s").AddComponent<SharedSpectrum>();
        // No list is assigned yet, so this call must simply do nothing.
        shared.UpdateSpectrum([1f]);
        shared._spectrumData = list;
        // Null and empty frames are ignored, leaving the list as it was.
        shared.UpdateSpectrum(null);
        shared.UpdateSpectrum([]);
        Assert.Empty(list);
        int cleared = 0;
        list.Cleared.Register(() => cleared++);
        shared.UpdateSpectrum([1f, 2f, 3f]);
        // The first three values meet an empty list, so the lengths differ and it is cleared once.
        // These three fit and are written in place, so the counter stays at 1.
        shared.UpdateSpectrum([4f, 5f, 6f]);
        Assert.Equal([4f, 5f, 6f], list.ToArray());
        Assert.Equal(1, cleared);
        shared.UpdateSpectrum([7f]);
        Assert.Equal([7f], list.ToArray());
    }

    [Fact]
    public void BarsShowTheirShareOfTheirPeakAndFallEverFasterToTheFloor()
    {
        using var world = World();
        var list = new ValueList<float>();
        // The list gets its 32 entries up front, so single values can be set by index below.
        for (int i = 0; i < 32; i++) list.Add(0f);
        var bars = new GameObject("bars", typeof(RectTransform)).AddComponent<MusicSpectrumDisplay>();
        bars._spectrumData = list;
        world.Step();
        Assert.All(bars.smoothValues, v => Assert.Equal(0f, v));

        // 0.2 becomes the bar's peak, so the later 0.1 stands for half of it and the bar has to
        // settle at 0.5.
        list[3] = 0.2f;
        world.Step();
        list[3] = 0.1f;
        // A fall is slower than the jump: let the bar come down to half, then it holds there.
        for (int i = 0; i < 60 && bars.smoothValues[3] > 0.5f; i++) world.Step();
        world.Step();
        Assert.Equal(0.5f, bars.smoothValues[3], 3);
        // The peak is remembered and does not sink with the quieter value.
        Assert.Equal(0.2f, bars.maxAmplitudes[3]);

        list[3] = 0f;
        var drops = new List<float>();
        float before = bars.smoothValues[3];
        for (int i = 0; i < 6; i++)
        {
            world.Step();
            drops.Add(before - bars.smoothValues[3]);
            before = bars.smoothValues[3];
        }
        // Each drop must exceed the one before, so the fall gathers speed. Six steps are few
        // enough that the bar does not reach the bottom, where the drops would shrink.
        for (int i = 1; i < drops.Count; i++) Assert.True(drops[i] > drops[i - 1], $"fall {i} is {drops[i]}, after {drops[i - 1]}");
        world.Step(60);
        var vh = new VertexHelper();
        MusicSpectrumDisplay.DrawGraphics(0f, 0f, 100f, 50f, bars.smoothValues, Color.white, vh, 1f);
        // With four vertices to a bar, index 13 is the second vertex of bar 3, a top corner. A bar
        // at zero still stands at a twentieth of the height, here 2.5 of 50.
        Assert.Equal(50f * 0.05f, vh.Vertices[4 * 3 + 1].Position.Y, 3);
    }

    [Fact]
    public void DrawGraphicsLaysOutBarsWithGapsAndAFloor()
    {
        var vh = new VertexHelper();
        Color[] colours = [Color.red, Color.green];
        MusicSpectrumDisplay.DrawGraphics(-50f, -10f, 100f, 20f, [0.5f, 2f], colours, vh, 4f);
        // Bar width (100 - 3 x 4) / 2 = 44.
        var v = vh.Vertices;
        Assert.Equal(8, v.Length);
        Assert.Equal(new Vector3(-46f, -10f, 0f), v[0].Position);
        // A value of 0.5 gives 0.05 + 0.475 = 0.525 of the height 20, which is 10.5 above the
        // bottom at -10, so y is 0.5.
        Assert.Equal(new Vector3(-46f, -10f + 20f * (0.05f + 0.95f * 0.5f), 0f), v[1].Position);
        Assert.Equal(new Vector3(-2f, -10f + 20f * (0.05f + 0.95f * 0.5f), 0f), v[2].Position);
        // The value 2 is cut to 1, so the second bar ends at the top edge, -10 + 20 = 10, and does
        // not leave the area.
        Assert.Equal(new Vector3(2f, 10f, 0f), v[5].Position);
        Assert.Equal(new Vector3(46f, -10f, 0f), v[7].Position);
        Assert.Equal((Color32)Color.red, v[0].Color);
        Assert.Equal((Color32)Color.green, v[4].Color);
        // Each bar is two triangles over its four vertices, and the second bar repeats the first
        // one's indices plus 4.
        Assert.Equal([0, 2, 1, 3, 0, 2, 4, 6, 5, 7, 4, 6], vh.Indices.ToArray());

        var white = new VertexHelper();
        // Three values with two colours do not match, so the bars fall back to white instead of
        // running past the colour array.
        MusicSpectrumDisplay.DrawGraphics(0f, 0f, 10f, 10f, [1f, 1f, 1f], colours, white, 1f);
        Assert.Equal((Color32)Color.white, white.Vertices[0].Color);

        var error = Assert.Throws<ArgumentException>(() => MusicSpectrumDisplay.DrawGraphics(0f, 0f, 1f, 1f, [], colours, vh, 1f));
        // Only the start is compared, because ArgumentException can append the parameter's name to
        // its message.
        Assert.StartsWith("Values array can't be null or have a length of 0.", error.Message);
    }

    [Fact]
    public void TheLineMaterialIsMadeOnceAlphaBlendedWithoutCullingOrDepthWrites()
    {
        using var world = World();
        var bars = new GameObject("bars", typeof(RectTransform)).AddComponent<MusicSpectrumDisplay>();
        bars.CreateLineMaterial();
        var made = bars.material!;
        Assert.Equal((5f, 10f, 0f, 0f), (made.GetFloat("_SrcBlend"), made.GetFloat("_DstBlend"), made.GetFloat("_Cull"), made.GetFloat("_ZWrite")));
        Assert.Equal(Platform.Rendering.BlendMode.Alpha, made.Blend);

        // A second call must keep the material already made, so repeated calls create no further
        // ones.
        bars.CreateLineMaterial();
        Assert.Same(made, bars.material);
    }

    /// <summary>
    /// Gives the root mean square over the samples of both channels together; a signal alternating
    /// between 0.3 and -0.3 gives 0.3. The sum is kept in double so that thousands of small squares
    /// do not lose precision, and an empty capture gives 0 instead of dividing by zero.
    /// </summary>
    private static float Rms(ReadOnlySpan<float> stereo)
    {
        double sum = 0;
        foreach (var s in stereo) sum += s * s;
        return stereo.Length == 0 ? 0f : (float)Math.Sqrt(sum / stereo.Length);
    }
}
