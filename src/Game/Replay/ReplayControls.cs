/*
 * Builds a control bar in code and wires it to a ReplayManager. Create makes the canvas, the
 * button row and the seek slider, stores the widgets in fields and calls Bind last, because Bind
 * dereferences them. From then on control runs both ways: clicks and slider moves call the manager
 * or the spectator camera, while the manager's events set the slider's range and position and the
 * status text.
 */
using Platform.UI;

/// <summary>
/// The replay control panel along the bottom of the screen: record, stop recording, play, pause, stop, a seek bar,
/// save and load, and the spectator camera's switches when there is one. Scenes build it with Create.
/// </summary>
public sealed class ReplayControls : Behaviour
{
    public const int SortingOrder = 50;
    private const float ButtonWidth = 84f;
    private const float RowHeight = 30f;

    /// <summary>
    /// Create and Bind fill the null! fields right after AddComponent; a panel added any other way
    /// would still hold nulls here.
    /// </summary>
    internal ReplayManager _manager = null!;
    internal ReplayCameraController? _spectator;
    internal Button _record = null!;
    internal Button _stopRecording = null!;
    internal Button _play = null!;
    internal Button _pause = null!;
    internal Button _stop = null!;
    internal Button _save = null!;
    internal Button _load = null!;
    internal Slider _seek = null!;
    internal Text _status = null!;
    /// <summary>
    /// These three are set together, and stay null when Create gets no spectator.
    /// </summary>
    internal Button? _camera;
    internal Button? _ride;
    internal Button? _zoom;

    public ReplayManager Manager => _manager;
    public ReplayCameraController? Spectator => _spectator;
    public Button RecordButton => _record;
    public Button StopRecordingButton => _stopRecording;
    public Button PlayButton => _play;
    public Button PauseButton => _pause;
    public Button StopButton => _stop;
    public Button SaveButton => _save;
    public Button LoadButton => _load;
    public Slider SeekBar => _seek;
    public Text Status => _status;
    public Button? CameraButton => _camera;
    public Button? RideButton => _ride;
    public Button? ZoomButton => _zoom;

    /// <summary>Builds the panel on its own canvas and binds it to the manager (and the spectator camera, if given).</summary>
    public static ReplayControls Create(ReplayManager manager, ReplayCameraController? spectator = null)
    {
        var canvas = DefaultControls.CreateCanvas("Replay Controls", SortingOrder);
        var controls = canvas.GameObject.AddComponent<ReplayControls>();

        // The bar is 2 * 30 + 12 = 72 units high; its zero width with anchors from 0 to 1
        // stretches it across the canvas.
        var bar = DefaultControls.CreateRect("Bar", canvas.Transform, new Vector2(0f, 2f * RowHeight + 12f));
        bar.AnchorMin = new Vector2(0f, 0f);
        bar.AnchorMax = new Vector2(1f, 0f);
        bar.Pivot = new Vector2(0.5f, 0f);
        bar.AnchoredPosition = Vector2.Zero;
        bar.GameObject.AddComponent<Image>().Color = new Color(0f, 0f, 0f, 0.45f);

        // The 8 extra units match the row's top and bottom padding (6 + 2), leaving the full 30
        // for the buttons. Widgets appear from left to right in the order they are created.
        var buttons = Row(bar, "Buttons", RowHeight + 8f);
        controls._record = Button(buttons, "Record");
        controls._stopRecording = Button(buttons, "Stop rec");
        controls._play = Button(buttons, "Play");
        controls._pause = Button(buttons, "Pause");
        controls._stop = Button(buttons, "Stop");
        controls._save = Button(buttons, "Save");
        controls._load = Button(buttons, "Load");
        if (spectator is not null)
        {
            controls._camera = Button(buttons, "Camera");
            controls._ride = Button(buttons, "Ride");
            controls._zoom = Button(buttons, "Zoom");
        }
        controls._status = DefaultControls.CreateText(buttons, "Idle", 14, new Vector2(140f, RowHeight), "Status");
        controls._status.Color = Color.white;

        // The 0 to 1 range only holds until the manager first reports a length.
        controls._seek = DefaultControls.CreateSlider(bar, 0f, 1f, 0f, "Seek");
        var seek = controls._seek.RectTransform;
        seek.AnchorMin = new Vector2(0f, 0f);
        seek.AnchorMax = new Vector2(1f, 0f);
        seek.Pivot = new Vector2(0.5f, 0f);
        // Insets the slider by 12 units on each side and spans heights 6 to 24, which keeps it
        // clear of the button row, whose lower edge is at 72 - 38 = 34.
        seek.OffsetMin = new Vector2(12f, 6f);
        seek.OffsetMax = new Vector2(-12f, 6f + RowHeight * 0.6f);

        controls.Bind(manager, spectator);
        return controls;
    }

    private void Bind(ReplayManager manager, ReplayCameraController? spectator)
    {
        _manager = manager;
        _spectator = spectator;
        _record.OnClick.AddPersistentListener(manager.Record, manager);
        _stopRecording.OnClick.AddPersistentListener(manager.StopRecording, manager);
        _play.OnClick.AddPersistentListener(manager.Replay, manager);
        _pause.OnClick.AddPersistentListener(manager.PauseReplay, manager);
        // Registered ahead of the status listener below, which reads CurrentState and so has to
        // run once the stop has been carried out.
        _stop.OnClick.AddPersistentListener(manager.StopReplay, manager);
        // Stopping a playback raises no state event of its own.
        _stop.OnClick.AddPersistentListener(() => ShowStatus(manager.CurrentState is ReplayManager.Recorder ? "Recording" : "Idle"), this);
        _save.OnClick.AddPersistentListener(manager.Save, manager);
        _load.OnClick.AddPersistentListener(manager.Load, manager);
        // The slider's maximum is the recording's length, so its value is passed on as a time, not
        // as a fraction.
        _seek.OnValueChanged.AddPersistentListener(manager.SeekTime, manager);

        manager._recordLength.AddPersistentListener(ShowLength, this);
        manager._seekTime.AddPersistentListener(ShowTime, this);
        manager._recording.AddPersistentListener(on => ShowStatus(on ? "Recording" : "Idle"), this);
        // False reads as "Paused" here; the return to "Idle" after a playback comes from the Stop
        // button's listener above.
        manager._playing.AddPersistentListener(on => ShowStatus(on ? "Playing" : "Paused"), this);

        // Must test the same condition as Create does when it makes these buttons, or the
        // null-forgiving accesses would fail.
        if (spectator is not null)
        {
            _camera!.OnClick.AddPersistentListener(spectator.ToggleCamera, spectator);
            _ride!.OnClick.AddPersistentListener(spectator.ToggleRide, spectator);
            _zoom!.OnClick.AddPersistentListener(spectator.ToggleZoom, spectator);
        }
    }

    /// <summary>
    /// The floor keeps the slider's range from collapsing to zero width: a length of 0 gives a
    /// maximum of 0.0001, while 12.5 stays 12.5.
    /// </summary>
    private void ShowLength(float length) => _seek.MaxValue = MathF.Max(length, 0.0001f);

    // The bar follows playback without sending the position back as a seek.
    private void ShowTime(float time) => _seek.SetValueWithoutNotify(time);

    private void ShowStatus(string text) => _status.Value = text;

    private static RectTransform Row(RectTransform parent, string name, float height)
    {
        var row = DefaultControls.CreateRect(name, parent, new Vector2(0f, height));
        row.AnchorMin = new Vector2(0f, 1f);
        row.AnchorMax = new Vector2(1f, 1f);
        row.Pivot = new Vector2(0.5f, 1f);
        row.AnchoredPosition = Vector2.Zero;
        var layout = row.GameObject.AddComponent<HorizontalLayoutGroup>();
        layout.Spacing = 6f;
        layout.Padding = new RectOffset(12, 12, 6, 2);
        layout.ChildAlignment = TextAnchor.MiddleLeft;
        layout.ChildForceExpandWidth = false;
        layout.ChildForceExpandHeight = false;
        // The layout only places its children and never resizes them, so each keeps the size set
        // at creation. With all ten buttons the row needs 840 for them, 140 for the status, 60 for
        // spacing and 24 for padding, 1064 units in total; a narrower canvas lets it run over the
        // edge.
        layout.ChildControlWidth = false;
        layout.ChildControlHeight = false;
        return row;
    }

    /// <summary>
    /// Sets a fixed size itself because the row's layout leaves the width and height of its
    /// children alone.
    /// </summary>
    private static Button Button(RectTransform row, string label)
    {
        var button = DefaultControls.CreateButton(row, label, label);
        ((RectTransform)button.Transform).SizeDelta = new Vector2(ButtonWidth, RowHeight);
        return button;
    }
}
