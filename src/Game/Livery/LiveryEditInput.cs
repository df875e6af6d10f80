using Platform.Input;
using Platform.UI;

/// <summary>
/// Keys and pad for the editor: the move relay's vector (W A S D or the left stick) moves the selected layer, R / F or
/// the triggers scale it, Q / E or the shoulders tilt it; Delete removes it, Ctrl+S saves; the status line tells what
/// happened. While the layer is being steered the decal-control flag is on, so the orbit camera leaves it be.
/// </summary>
public sealed class LiveryEditInput : Behaviour
{
    internal Text? _status;
    internal ProjectionView? _projection;
    internal LiveryController? _controller;
    internal LiverySaver? _saver;
    internal LeaveLiveryScene? _leave;
    internal LiveryOrbitCamera? _orbit;
    internal InputField? _textField;
    internal Platform.SharedValues.BoolVariable? _decalControl;
    internal float _moveRate = 0.8f;
    internal float _scaleRate = 0.8f;
    internal float _tiltRate = 60f;
    internal float _messageSeconds = 4f;
    private float _messageLeft;

    /// <summary>The on-screen knobs' rates (0 when let go), added to the keys' and the pad's.</summary>
    public float KnobTilt { get; set; }
    public float KnobScale { get; set; }

    /// <summary>The move relay's last vector (zero when let go).</summary>
    public Vector2 Move { get; set; }
    private bool _askedToSave;

    public void Say(string text)
    {
        if (_status is null) return;
        _status.Value = text;
        _messageLeft = _messageSeconds;
    }

    /// <summary>The first Back with unsaved changes asks; a second one leaves without saving.</summary>
    public void Back()
    {
        if (_askedToSave)
        {
            BackToGarageGo();
            return;
        }
        _leave?.Exit();
    }

    public void AskToSave()
    {
        _askedToSave = true;
        Say("Unsaved changes: Save, or press Back again to leave without saving.");
    }

    private static void BackToGarageGo() => Quillmar.Scenes.BackToGarage.Go();

    protected internal override void Update()
    {
        if (_messageLeft > 0f && (_messageLeft -= Time.DeltaTime) <= 0f && _status is not null) _status.Value = "";
        if (_projection is null) return;
        bool typing = _textField?.IsFocused == true;
        var keys = typing ? null : Keyboard.Current;
        var pad = Gamepad.Current;
        var move = typing ? Vector2.Zero : Move;
        float scale = KnobScale, tilt = KnobTilt;
        if (keys is not null)
        {
            if (keys.IsPressed(Key.R)) scale += 1f;
            if (keys.IsPressed(Key.F)) scale -= 1f;
            if (keys.IsPressed(Key.Q)) tilt += 1f;
            if (keys.IsPressed(Key.E)) tilt -= 1f;
            if (keys.WasPressedThisFrame(Key.Delete)) _controller?.Delete();
            bool ctrl = keys.IsPressed(Key.LeftCtrl) || keys.IsPressed(Key.RightCtrl);
            if (ctrl && keys.WasPressedThisFrame(Key.S)) _saver?.Save();
        }
        if (pad is not null)
        {
            scale += pad.RightTrigger - pad.LeftTrigger;
            if (pad.IsPressed(GamepadButton.LeftShoulder)) tilt += 1f;
            if (pad.IsPressed(GamepadButton.RightShoulder)) tilt -= 1f;
            if (pad.WasPressedThisFrame(GamepadButton.North)) _saver?.Save();
            if (pad.WasPressedThisFrame(GamepadButton.Select)) Back();
        }
        _projection.OffsetRatio = move * _moveRate;
        _projection.ScaleRatioX = _projection.ScaleRatioY = scale * _scaleRate;
        _projection.RotationRatio = tilt * _tiltRate;
        bool steering = _projection.Model is not null && (move != Vector2.Zero || scale != 0f || tilt != 0f);
        if (_decalControl is not null && _decalControl.Value != steering) _decalControl.Value = steering;
    }
}
