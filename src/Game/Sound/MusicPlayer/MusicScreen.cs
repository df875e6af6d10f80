using Platform.Audio.Middleware;
using Platform.SharedValues;
using Platform.UI;
using Quillmar.Sound;
using Quillmar.UI;

namespace Quillmar.MusicPlayer;

/// <summary>
/// The music player a scene can add: the playlist of the music bank with its spectrum meter, and a small panel with
/// the track title, the spectrum bars and previous, play/pause and next buttons.
/// </summary>
public static class MusicScreen
{
    public static readonly string[] Banks = ["Master", "Master.strings", "Music"];

    public static readonly (string Title, string Path)[] Tracks =
    [
        ("Night Drive", "event:/Music/night_drive"),
        ("Coastline", "event:/Music/coastline"),
        ("Redline", "event:/Music/redline"),
    ];

    private static readonly Color PanelColor = new(0.08f, 0.09f, 0.12f, 0.85f);

    /// <summary>The objects the screen made, for wiring and tests.</summary>
    public sealed class Parts
    {
        public required SoundPlaylistManager Playlist { get; init; }
        public required SoundSpectrumMeter Meter { get; init; }
        public required MusicSpectrumDisplay Spectrum { get; init; }
        public required Text Title { get; init; }
        public required Canvas Canvas { get; init; }
        public required BoolVariable IsPlaying { get; init; }
        public required IntVariable CurrentIndex { get; init; }
    }

    /// <summary>Builds the player and its panel on a canvas of its own (drawn over the scene); the music starts once its banks are in.</summary>
    public static Parts Build()
    {
        var isPlaying = new BoolVariable(true) { Name = "Music Playing" };
        var currentIndex = new IntVariable(0) { Name = "Music Track" };
        var spectrum = new ValueList<float> { Name = "Music Spectrum" };

        var player = new GameObject("Music Player");
        var playlist = player.AddComponent<SoundPlaylistManager>();
        playlist._isPlaying = isPlaying;
        playlist._currentIndex = currentIndex;
        foreach (var track in Tracks) playlist._playlist.Add(new SoundPlaylistManager.MusicEvent(track.Title, default));
        var meter = player.AddComponent<SoundSpectrumMeter>();
        var shared = player.AddComponent<SharedSpectrum>();
        shared._spectrumData = spectrum;
        meter._onSpectrumData.AddPersistentListener(shared.UpdateSpectrum, shared);
        var loader = player.AddComponent<SoundBanksLoaded>();
        loader._banks = Banks;
        loader._onFinished.AddPersistentListener(() =>
        {
            for (int i = 0; i < Tracks.Length; i++) playlist._playlist[i].music = AudioMiddleware.ReferenceFor(Tracks[i].Path);
            playlist.Initialize();
        }, playlist);

        var canvas = ScreenCanvas.Create("Music Canvas", 10);

        var panel = DefaultControls.CreateRect("Music Panel", canvas.Transform, new Vector2(420, 210));
        // Bottom left, clear of the driving read-out on the right and of the replay bar along the bottom edge.
        ScreenCanvas.Place(panel, new Vector2(0, 0), new Vector2(24, 96), new Vector2(0, 0));
        panel.GameObject.AddComponent<Image>().Color = PanelColor;

        var title = DefaultControls.CreateText(panel, "", 20, new Vector2(380, 30), "Track Title");
        ScreenCanvas.Place(title.RectTransform, new Vector2(0.5f, 1), new Vector2(0, -10), new Vector2(0.5f, 1));
        title.Color = ScreenCanvas.Light;
        title.Alignment = TextAnchor.MiddleCenter;
        playlist._musicLoaded.AddPersistentListener(t => title.Value = t, title);

        var bars = DefaultControls.CreateRect("Spectrum", panel, new Vector2(380, 110));
        ScreenCanvas.Place(bars, new Vector2(0.5f, 1), new Vector2(0, -44), new Vector2(0.5f, 1));
        var display = bars.GameObject.AddComponent<MusicSpectrumDisplay>();
        display._spectrumData = spectrum;
        display.space = 3f;
        display.RaycastTarget = false;
        display.color.SetKeys(
            [new GradientColorKey(new Color(0.20f, 0.85f, 0.95f, 1f), 0f), new GradientColorKey(new Color(0.95f, 0.35f, 0.75f, 1f), 1f)],
            [new GradientAlphaKey(1f, 0f), new GradientAlphaKey(1f, 1f)]);

        var handler = panel.GameObject.AddComponent<Quillmar.UI.MusicPlayer>();
        handler._isPlaying = isPlaying;
        // The shared flag drives the music, so any widget bound to it plays and pauses it too.
        isPlaying.Changed.Register(playing => { if (playing) playlist.Play(); else playlist.Pause(); });

        var previous = Button(panel, "<<", -130, "Previous");
        previous.OnClick.AddPersistentListener(playlist.Previous, playlist);
        var playPause = Button(panel, "Play / Pause", 0, "Play Pause");
        playPause.OnClick.AddPersistentListener(handler.PlayPause, handler);
        var next = Button(panel, ">>", 130, "Next");
        next.OnClick.AddPersistentListener(playlist.Next, playlist);

        return new Parts { Playlist = playlist, Meter = meter, Spectrum = display, Title = title, Canvas = canvas, IsPlaying = isPlaying, CurrentIndex = currentIndex };
    }

    private static Button Button(RectTransform panel, string label, float x, string name)
    {
        var button = DefaultControls.CreateButton(panel, label, name);
        button.RectTransform.SizeDelta = new Vector2(label.Length > 2 ? 140 : 80, 36);
        ScreenCanvas.Place(button.RectTransform, new Vector2(0.5f, 0), new Vector2(x, 12), new Vector2(0.5f, 0));
        return button;
    }
}
