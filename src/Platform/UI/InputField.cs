using Platform.Core;
using Platform.Events;
using Platform.Input;

namespace Platform.UI;

/// <summary>
/// An editable text: focus by selecting or clicking, type (the keyboard's typed text of each frame), move the caret
/// and select with the arrows, Home, End, Shift and the pointer, copy, cut and paste through CanvasSystem.Clipboard;
/// content types filter what may be typed and the character limit caps the length. Enter (single line) or leaving
/// the field ends the edit; Escape restores the text it had when editing began.
/// </summary>
public class InputField : Selectable, IUpdateSelectedHandler, IBeginDragHandler, IDragHandler, IEndDragHandler, IPointerClickHandler, ISubmitHandler
{
    /// <summary>What may be typed.</summary>
    public enum ContentTypeKind { Standard = 0, Autocorrected = 1, IntegerNumber = 2, DecimalNumber = 3, Alphanumeric = 4, Name = 5, EmailAddress = 6, Password = 7, Pin = 8 }

    /// <summary>Whether Enter ends the edit or starts a new line.</summary>
    public enum LineTypeKind { SingleLine = 0, MultiLineSubmit = 1, MultiLineNewline = 2 }

    private const float RepeatDelay = 0.5f;
    private const float RepeatInterval = 0.05f;

    private readonly GameEvent<string> _onValueChanged = new();
    private readonly GameEvent<string> _onEndEdit = new();
    private string _text = "";
    private string _originalText = "";
    private Text? _textComponent;
    private int _characterLimit;
    private ContentTypeKind _contentType;
    private bool _focused;
    private int _anchor, _focus;
    private float _blinkStart;
    private bool _caretShown;
    private InputFieldCaret? _caret;
    private Key _repeatKey;
    private float _nextRepeat;
    private int _endedFrame = -1;

    /// <summary>Raised with the text after every change made by typing or by setting Text.</summary>
    public GameEvent<string> OnValueChanged => _onValueChanged;

    /// <summary>Raised with the text when editing ends (Enter, Escape, leaving the field).</summary>
    public GameEvent<string> OnEndEdit => _onEndEdit;

    /// <summary>The text component that shows the value.</summary>
    public Text? TextComponent
    {
        get => _textComponent;
        set
        {
            _textComponent = value;
            if (value is not null) value.SupportRichText = false;
            UpdateLabel();
        }
    }

    /// <summary>Shown instead of the text while it is empty.</summary>
    public Graphic? Placeholder { get; set; }

    /// <summary>Most characters the text may hold; 0 for no limit.</summary>
    public int CharacterLimit
    {
        get => _characterLimit;
        set
        {
            _characterLimit = Math.Max(0, value);
            if (_characterLimit > 0 && _text.Length > _characterLimit) SetText(_text[.._characterLimit], true);
        }
    }

    public ContentTypeKind ContentType
    {
        get => _contentType;
        set { _contentType = value; UpdateLabel(); }
    }

    public LineTypeKind LineType { get; set; } = LineTypeKind.SingleLine;

    /// <summary>The text can be selected and copied but not changed.</summary>
    public bool ReadOnly { get; set; }

    public char AsteriskChar { get; set; } = '*';
    public float CaretBlinkRate { get; set; } = 0.85f;
    public int CaretWidth { get; set; } = 1;
    public Color CaretColor { get; set; } = new(0.196f, 0.196f, 0.196f, 1f);
    public Color SelectionColor { get; set; } = new(0.659f, 0.808f, 1f, 0.753f);

    /// <summary>True while the field is being edited.</summary>
    public bool IsFocused => _focused;

    /// <summary>
    /// True while the selected object is a text field that edits, and through the frame its editing ended: the key
    /// that ended it (Enter, Escape) was the field's, not a game key.
    /// </summary>
    public static bool IsTyping => EventSystem.Current?.CurrentSelectedGameObject?.GetComponent<InputField>() is { } selected
        && (selected._focused || selected._endedFrame == Time.FrameCount);

    /// <summary>Whether the caret is in the visible half of its blink.</summary>
    internal bool CaretVisible => _caretShown;

    /// <summary>The text; setting it applies the content type and character limit and raises OnValueChanged when it changes.</summary>
    public string Text
    {
        get => _text;
        set => SetText(value, true);
    }

    /// <summary>Sets the text (filtered and limited as usual) without raising OnValueChanged.</summary>
    public void SetTextWithoutNotify(string value) => SetText(value, false);

    /// <summary>The caret's index in the text; setting it also clears the selection.</summary>
    public int CaretPosition
    {
        get => _focus;
        set { _anchor = _focus = Math.Clamp(value, 0, _text.Length); CaretChanged(); }
    }

    /// <summary>The fixed end of the selection.</summary>
    public int SelectionAnchorPosition
    {
        get => _anchor;
        set { _anchor = Math.Clamp(value, 0, _text.Length); CaretChanged(); }
    }

    /// <summary>The moving end of the selection (where the caret is).</summary>
    public int SelectionFocusPosition
    {
        get => _focus;
        set { _focus = Math.Clamp(value, 0, _text.Length); CaretChanged(); }
    }

    private void SetText(string? value, bool notify)
    {
        value ??= "";
        var filtered = Filter(value);
        if (string.Equals(filtered, _text, StringComparison.Ordinal)) return;
        _text = filtered;
        _anchor = Math.Clamp(_anchor, 0, _text.Length);
        _focus = Math.Clamp(_focus, 0, _text.Length);
        UpdateLabel();
        if (notify) _onValueChanged.Invoke(_text);
    }

    // Keeps only what could have been typed, up to the limit.
    private string Filter(string value)
    {
        bool plain = _contentType is ContentTypeKind.Standard or ContentTypeKind.Autocorrected or ContentTypeKind.Password;
        bool singleLine = LineType == LineTypeKind.SingleLine;
        if (plain && !(singleLine && value.AsSpan().IndexOfAny('\n', '\r') >= 0) && (_characterLimit == 0 || value.Length <= _characterLimit)) return value;
        var sb = new System.Text.StringBuilder(value.Length);
        foreach (char c in value)
        {
            if (_characterLimit > 0 && sb.Length >= _characterLimit) break;
            char v = Validate(sb, sb.Length, c);
            if (v != '\0') sb.Insert(sb.Length, v);
        }
        return sb.ToString();
    }

    /// <summary>The character as it would be inserted at a position, or '\0' when it is refused.</summary>
    protected virtual char Validate(System.Text.StringBuilder text, int pos, char c)
    {
        if (c == '\r') return '\0';
        if (c == '\n') return LineType == LineTypeKind.SingleLine ? '\0' : c;
        if (char.IsControl(c)) return '\0';
        switch (_contentType)
        {
            case ContentTypeKind.IntegerNumber:
                if (char.IsAsciiDigit(c)) return pos == 0 && text.Length > 0 && text[0] == '-' ? '\0' : c;
                return c == '-' && pos == 0 && (text.Length == 0 || text[0] != '-') ? c : '\0';
            case ContentTypeKind.DecimalNumber:
                if (char.IsAsciiDigit(c)) return pos == 0 && text.Length > 0 && text[0] == '-' ? '\0' : c;
                if (c == '-') return pos == 0 && (text.Length == 0 || text[0] != '-') ? c : '\0';
                if (c is '.' or ',') return text.ToString().IndexOfAny(['.', ',']) < 0 ? '.' : '\0';
                return '\0';
            case ContentTypeKind.Pin:
                return char.IsAsciiDigit(c) ? c : '\0';
            case ContentTypeKind.Alphanumeric:
                return char.IsAsciiLetterOrDigit(c) ? c : '\0';
            case ContentTypeKind.Name:
                if (char.IsLetter(c))
                {
                    bool wordStart = pos == 0 || text[pos - 1] == ' ';
                    return wordStart ? char.ToUpperInvariant(c) : char.ToLowerInvariant(c);
                }
                if (c == ' ') return pos > 0 && text[pos - 1] != ' ' ? c : '\0';
                if (c == '\'') return pos > 0 && text[pos - 1] != '\'' && text.ToString().IndexOf('\'') < 0 ? c : '\0';
                return '\0';
            case ContentTypeKind.EmailAddress:
                if (char.IsAsciiLetterOrDigit(c)) return c;
                if (c == '@') return text.ToString().IndexOf('@') < 0 ? c : '\0';
                if ("!#$%&'*+-/=?^_`{|}~".Contains(c)) return c;
                if (c == '.') return pos > 0 && text[pos - 1] != '.' ? c : '\0';
                return '\0';
            default:
                return c;
        }
    }

    /// <summary>Starts editing: the caret goes to the end and typing goes to the field.</summary>
    public void ActivateInputField()
    {
        if (_focused || !IsActiveAndEnabled || !IsInteractable()) return;
        _focused = true;
        _originalText = _text;
        _anchor = _focus = _text.Length;
        CaretChanged();
    }

    /// <summary>Ends editing and raises OnEndEdit.</summary>
    public void DeactivateInputField()
    {
        if (!_focused) return;
        _focused = false;
        _endedFrame = Time.FrameCount;
        _anchor = _focus;
        CaretChanged();
        _onEndEdit.Invoke(_text);
    }

    private void CaretChanged()
    {
        _blinkStart = Time.UnscaledTime;
        _caretShown = _focused;
        _caret?.SetVerticesDirty();
    }

    private void UpdateLabel()
    {
        if (_textComponent is not null)
            _textComponent.Value = _contentType == ContentTypeKind.Password ? new string(AsteriskChar, _text.Length) : _text;
        if (Placeholder is not null) Placeholder.Enabled = _text.Length == 0;
        _caret?.SetVerticesDirty();
    }

    public override void OnSelect(BaseEventData eventData)
    {
        base.OnSelect(eventData);
        if (!ReadOnly) ActivateInputField();
    }

    public override void OnDeselect(BaseEventData eventData)
    {
        DeactivateInputField();
        base.OnDeselect(eventData);
    }

    public virtual void OnSubmit(BaseEventData eventData)
    {
        if (!IsActiveAndEnabled || !IsInteractable() || ReadOnly) return;
        if (!_focused) ActivateInputField();
    }

    public virtual void OnPointerClick(PointerEventData eventData)
    {
        if (eventData.Button != PointerEventData.InputButton.Left) return;
        if (!ReadOnly) ActivateInputField();
    }

    public override void OnPointerDown(PointerEventData eventData)
    {
        base.OnPointerDown(eventData);
        if (eventData.Button != PointerEventData.InputButton.Left || !_focused) return;
        int index = IndexAt(eventData.Position);
        _focus = index;
        if (!ShiftHeld()) _anchor = index;
        CaretChanged();
    }

    public virtual void OnBeginDrag(PointerEventData eventData) { }

    public virtual void OnDrag(PointerEventData eventData)
    {
        if (!_focused || eventData.Button != PointerEventData.InputButton.Left) return;
        _focus = IndexAt(eventData.Position);
        CaretChanged();
    }

    public virtual void OnEndDrag(PointerEventData eventData) { }

    private int IndexAt(Vector2 screenPoint)
    {
        if (_textComponent is null) return _text.Length;
        var local = Vector3.Transform(new Vector3(screenPoint, 0f), _textComponent.Transform.WorldToLocalMatrix);
        return Math.Clamp(_textComponent.IndexAt(new Vector2(local.X, local.Y)), 0, _text.Length);
    }

    private static bool ShiftHeld()
    {
        var k = InputSystem.Keyboard;
        return k is not null && (k.IsPressed(Key.LeftShift) || k.IsPressed(Key.RightShift));
    }

    /// <summary>Reads this frame's keys and typed text while editing; events it handles are used up.</summary>
    public virtual void OnUpdateSelected(BaseEventData eventData)
    {
        if (!_focused) return;
        var keyboard = InputSystem.Keyboard;
        if (keyboard is null) return;
        bool handled = false;
        bool ctrl = keyboard.IsPressed(Key.LeftCtrl) || keyboard.IsPressed(Key.RightCtrl) || keyboard.IsPressed(Key.LeftMeta) || keyboard.IsPressed(Key.RightMeta);
        bool shift = keyboard.IsPressed(Key.LeftShift) || keyboard.IsPressed(Key.RightShift);

        if (keyboard.WasPressedThisFrame(Key.Escape))
        {
            SetText(_originalText, true);
            DeactivateInputField();
            eventData.Use();
            return;
        }
        if (keyboard.WasPressedThisFrame(Key.Enter) || keyboard.WasPressedThisFrame(Key.NumpadEnter))
        {
            if (LineType == LineTypeKind.MultiLineNewline && !ReadOnly) Insert("\n");
            else DeactivateInputField();
            eventData.Use();
            return;
        }
        if (ctrl)
        {
            if (keyboard.WasPressedThisFrame(Key.A)) { _anchor = 0; _focus = _text.Length; CaretChanged(); handled = true; }
            if (keyboard.WasPressedThisFrame(Key.C)) { Copy(); handled = true; }
            if (keyboard.WasPressedThisFrame(Key.X)) { Copy(); if (!ReadOnly) DeleteSelection(true); handled = true; }
            if (keyboard.WasPressedThisFrame(Key.V)) { if (!ReadOnly) Insert(CanvasSystem.Clipboard.GetText()); handled = true; }
        }
        int r = Repeat(keyboard, Key.Backspace);
        if (r == 2 && !ReadOnly) Backspace();
        handled |= r > 0;
        r = Repeat(keyboard, Key.Delete);
        if (r == 2 && !ReadOnly) ForwardDelete();
        handled |= r > 0;
        r = Repeat(keyboard, Key.LeftArrow);
        if (r == 2) MoveCaret(-1, shift);
        handled |= r > 0;
        r = Repeat(keyboard, Key.RightArrow);
        if (r == 2) MoveCaret(1, shift);
        handled |= r > 0;
        if (keyboard.WasPressedThisFrame(Key.Home)) { _focus = 0; if (!shift) _anchor = 0; CaretChanged(); handled = true; }
        if (keyboard.WasPressedThisFrame(Key.End)) { _focus = _text.Length; if (!shift) _anchor = _focus; CaretChanged(); handled = true; }
        // Arrows up and down belong to the field while it edits, so they do not navigate away.
        handled |= keyboard.WasPressedThisFrame(Key.UpArrow) || keyboard.WasPressedThisFrame(Key.DownArrow);

        var typed = keyboard.TextThisFrame;
        if (!ctrl && typed.Count > 0 && !ReadOnly)
        {
            for (int i = 0; i < typed.Count; i++)
            {
                char c = typed[i];
                if (c is '\n' or '\r' || char.IsControl(c)) continue;
                InsertChar(c);
            }
            handled = true;
        }
        if (handled) eventData.Use();
    }

    // 2 when the key acts this frame (on the press, then while held after a delay, as keyboards repeat), 1 when held, else 0.
    private int Repeat(Keyboard keyboard, Key key)
    {
        float now = Time.UnscaledTime;
        if (keyboard.WasPressedThisFrame(key))
        {
            _repeatKey = key;
            _nextRepeat = now + RepeatDelay;
            return 2;
        }
        if (_repeatKey != key || !keyboard.IsPressed(key)) return 0;
        if (now < _nextRepeat) return 1;
        _nextRepeat = now + RepeatInterval;
        return 2;
    }

    private void MoveCaret(int direction, bool extend)
    {
        int start = Math.Min(_anchor, _focus), end = Math.Max(_anchor, _focus);
        if (!extend && start != end) _focus = direction < 0 ? start : end;
        else _focus = Math.Clamp(_focus + direction, 0, _text.Length);
        if (!extend) _anchor = _focus;
        CaretChanged();
    }

    private void Copy()
    {
        if (_contentType == ContentTypeKind.Password) return;
        int start = Math.Min(_anchor, _focus), end = Math.Max(_anchor, _focus);
        if (start != end) CanvasSystem.Clipboard.SetText(_text[start..end]);
    }

    private bool DeleteSelection(bool notify)
    {
        int start = Math.Min(_anchor, _focus), end = Math.Max(_anchor, _focus);
        if (start == end) return false;
        _text = _text.Remove(start, end - start);
        _anchor = _focus = start;
        UpdateLabel();
        CaretChanged();
        if (notify) _onValueChanged.Invoke(_text);
        return true;
    }

    private void Backspace()
    {
        if (DeleteSelection(true)) return;
        if (_focus == 0) return;
        _text = _text.Remove(_focus - 1, 1);
        _anchor = --_focus;
        UpdateLabel();
        CaretChanged();
        _onValueChanged.Invoke(_text);
    }

    private void ForwardDelete()
    {
        if (DeleteSelection(true)) return;
        if (_focus >= _text.Length) return;
        _text = _text.Remove(_focus, 1);
        UpdateLabel();
        CaretChanged();
        _onValueChanged.Invoke(_text);
    }

    private void Insert(string s)
    {
        bool changed = DeleteSelection(false);
        foreach (char c in s) changed |= InsertCharCore(c);
        if (changed)
        {
            UpdateLabel();
            CaretChanged();
            _onValueChanged.Invoke(_text);
        }
    }

    private void InsertChar(char c)
    {
        bool changed = DeleteSelection(false);
        changed |= InsertCharCore(c);
        if (!changed) return;
        UpdateLabel();
        CaretChanged();
        _onValueChanged.Invoke(_text);
    }

    private bool InsertCharCore(char c)
    {
        if (_characterLimit > 0 && _text.Length >= _characterLimit) return false;
        var sb = new System.Text.StringBuilder(_text);
        char v = Validate(sb, _focus, c);
        if (v == '\0') return false;
        _text = _text.Insert(_focus, v.ToString());
        _anchor = ++_focus;
        return true;
    }

    protected internal override void LateUpdate()
    {
        if (!_focused) return;
        EnsureCaret();
        bool shown = CaretBlinkRate <= 0f || ((Time.UnscaledTime - _blinkStart) * CaretBlinkRate * 2f) % 2f < 1f;
        if (shown != _caretShown)
        {
            _caretShown = shown;
            _caret?.SetVerticesDirty();
        }
        if (_caret is not null && _textComponent is not null) MatchRect(_caret.RectTransform, _textComponent.RectTransform);
    }

    // The caret sits just before the text among its siblings, over the same rect.
    private void EnsureCaret()
    {
        if (_caret is not null && Object.Exists(_caret)) return;
        if (_textComponent is null || _textComponent.Transform.Parent is null) return;
        var go = new GameObject(Name + " Input Caret", typeof(RectTransform));
        var rt = (RectTransform)go.Transform;
        rt.SetParent(_textComponent.Transform.Parent, false);
        rt.SetSiblingIndex(_textComponent.Transform.GetSiblingIndex());
        _caret = go.AddComponent<InputFieldCaret>();
        _caret.Field = this;
        _caret.RaycastTarget = false;
        MatchRect(rt, _textComponent.RectTransform);
    }

    private static void MatchRect(RectTransform target, RectTransform source)
    {
        target.SetAll(source.AnchorMin, source.AnchorMax, source.Pivot, source.SizeDelta, source.AnchoredPosition);
        if (target.LocalScale != source.LocalScale) target.LocalScale = source.LocalScale;
        if (target.LocalRotation != source.LocalRotation) target.LocalRotation = source.LocalRotation;
    }

    protected internal override void OnEnable()
    {
        base.OnEnable();
        UpdateLabel();
    }

    protected internal override void OnDisable()
    {
        DeactivateInputField();
        base.OnDisable();
    }

    protected internal override void OnDestroy()
    {
        if (_caret is not null && Object.Exists(_caret)) Object.Destroy(_caret.GameObject);
    }
}
