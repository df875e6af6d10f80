/*
 * Checks the single-line text field from the keyboard's side: typing, caret movement, limits,
 * filters, clipboard and the ways an edit can end. The constructor builds one field per test and
 * hooks its change and end events to two lists, so tests can compare both the final text and the
 * exact notifications. Most tests call Focus first, since typed keys reach the field only while it
 * is being edited, and then send keys through the scene helper.
 */
using Platform.Input;
using Platform.UI;

namespace Platform.Tests.UI;

public sealed class InputFieldTests : IDisposable
{
    private readonly UiScene _ui = new();
    private readonly InputField _field;
    /// <summary>
    /// Each value reported by OnValueChanged, in order. The list next to it does the same for
    /// OnEndEdit.
    /// </summary>
    private readonly List<string> _changes = new();
    private readonly List<string> _ends = new();

    public InputFieldTests()
    {
        _field = DefaultControls.CreateInputField(_ui.Canvas.Transform, "Name");
        _field.RectTransform.SizeDelta = new Vector2(300, 30);
        _field.OnValueChanged.AddListener(_changes.Add);
        _field.OnEndEdit.AddListener(_ends.Add);
        _ui.Step();
    }

    public void Dispose() => _ui.Dispose();

    /// <summary>
    /// Focuses the field by a real click and checks that it worked, so a focus problem fails here
    /// and not as a puzzling text mismatch later.
    /// </summary>
    private void Focus()
    {
        _ui.Click(_field.RectTransform);
        Assert.True(_field.IsFocused);
    }

    [Fact]
    public void TypingEditsTheTextAndTheLabelShowsIt()
    {
        Focus();
        _ui.Type("Helo");
        // The caret moves between "l" and "o", so the next letter gives "Hello". End then takes it
        // past the "o" for the exclamation mark.
        _ui.Tap(Key.LeftArrow);
        _ui.Type("l");
        _ui.Tap(Key.End);
        _ui.Type("!");
        Assert.Equal("Hello!", _field.Text);
        Assert.Equal("Hello!", _field.TextComponent!.Value);
        Assert.False(_field.Placeholder!.Enabled);
        _ui.Tap(Key.Backspace);
        Assert.Equal("Hello", _field.Text);
        // One entry per edit and none for LeftArrow or End, as moving the caret changes no text.
        Assert.Equal(["H", "He", "Hel", "Helo", "Hello", "Hello!", "Hello"], _changes);
    }

    [Fact]
    public void TheCharacterLimitStopsTypingAndPasting()
    {
        _field.CharacterLimit = 5;
        Focus();
        _ui.Type("abcdefgh");
        Assert.Equal("abcde", _field.Text);
        _ui.Tap(Key.Backspace);
        // Four characters are left after Backspace, so only the X of the pasted text fits. A paste
        // is cut to the room left, not refused as a whole.
        CanvasSystem.Clipboard.SetText("XYZ");
        _ui.Keyboard.SetKey(Key.LeftCtrl, true);
        _ui.Tap(Key.V);
        _ui.Keyboard.SetKey(Key.LeftCtrl, false);
        Assert.Equal("abcdX", _field.Text);
        // The limit also applies to text set from code, which is cut to its first five characters.
        _field.Text = "0123456789";
        Assert.Equal("01234", _field.Text);
    }

    [Fact]
    public void EnterEndsTheEditOnceWithTheText()
    {
        Focus();
        _ui.Type("Ana");
        _ui.Tap(Key.Enter);
        Assert.False(_field.IsFocused);
        Assert.Equal(["Ana"], _ends);
        // Typing after Enter must not reach the field, and the single entry in the list shows that
        // the end was reported once.
        _ui.Type("x");
        Assert.Equal("Ana", _field.Text);
    }

    [Fact]
    public void TheFrameWhoseKeyEndsTheEditStillCountsAsTyping()
    {
        Assert.False(InputField.IsTyping);
        Focus();
        Assert.True(InputField.IsTyping);
        // Game keys read later in that frame must not take the Escape the field used.
        _ui.Keyboard.SetKey(Key.Escape, true);
        _ui.Step();
        Assert.False(_field.IsFocused);
        Assert.True(InputField.IsTyping);
        // The flag is held for the frame in which Escape was handled and drops on the next one.
        _ui.Keyboard.SetKey(Key.Escape, false);
        _ui.Step();
        Assert.False(InputField.IsTyping);
    }

    [Fact]
    public void EscapeRestoresTheTextFromBeforeTheEdit()
    {
        _field.Text = "old";
        Focus();
        _ui.Type(" new");
        _ui.Tap(Key.Escape);
        Assert.Equal("old", _field.Text);
        // Cancelling still raises OnEndEdit, and the listener receives the restored text, not the
        // discarded "old new".
        Assert.Equal(["old"], _ends);
    }

    [Fact]
    public void LeavingTheFieldEndsTheEdit()
    {
        var other = DefaultControls.CreateButton(_ui.Canvas.Transform, "other");
        other.RectTransform.AnchoredPosition = new Vector2(0, -200);
        Focus();
        _ui.Type("abc");
        _ui.Click(other.RectTransform);
        Assert.False(_field.IsFocused);
        Assert.Equal(["abc"], _ends);
    }

    [Fact]
    public void SelectionCutAndPasteGoThroughTheClipboard()
    {
        Focus();
        _ui.Type("hello world");
        _ui.Keyboard.SetKey(Key.LeftShift, true);
        // With Shift held, five steps left from the end select "world". The space before it stays
        // behind, hence the trailing space in the remaining text.
        for (int i = 0; i < 5; i++) _ui.Tap(Key.LeftArrow);
        _ui.Keyboard.SetKey(Key.LeftShift, false);
        _ui.Keyboard.SetKey(Key.LeftCtrl, true);
        _ui.Tap(Key.X);
        Assert.Equal("hello ", _field.Text);
        Assert.Equal("world", CanvasSystem.Clipboard.GetText());
        // Ctrl is still down from the cut, so Home has to move the caret to the start with the
        // modifier held as well.
        _ui.Tap(Key.Home);
        _ui.Tap(Key.V);
        _ui.Keyboard.SetKey(Key.LeftCtrl, false);
        Assert.Equal("worldhello ", _field.Text);
    }

    [Theory]
    [InlineData(InputField.ContentTypeKind.IntegerNumber, "-12a-3.5", "-1235")]
    [InlineData(InputField.ContentTypeKind.DecimalNumber, "3.1.4x", "3.14")]
    [InlineData(InputField.ContentTypeKind.Pin, "12-34", "1234")]
    [InlineData(InputField.ContentTypeKind.Alphanumeric, "a_b c9", "abc9")]
    [InlineData(InputField.ContentTypeKind.Name, "jOHN  smith", "John Smith")]
    [InlineData(InputField.ContentTypeKind.EmailAddress, "a@b@c .d", "a@bc.d")]
    public void ContentTypesFilterWhatIsTyped(InputField.ContentTypeKind type, string typed, string expected)
    {
        _field.ContentType = type;
        Focus();
        _ui.Type(typed);
        Assert.Equal(expected, _field.Text);
    }

    [Fact]
    public void APasswordShowsAsterisks()
    {
        _field.ContentType = InputField.ContentTypeKind.Password;
        Focus();
        _ui.Type("s3cret");
        Assert.Equal("s3cret", _field.Text);
        // Only the label is masked, one asterisk per character. Text keeps the real value.
        Assert.Equal("******", _field.TextComponent!.Value);
    }

    [Fact]
    public void SetTextWithoutNotifyIsSilent()
    {
        _field.SetTextWithoutNotify("quiet");
        Assert.Equal("quiet", _field.Text);
        Assert.Empty(_changes);
        _field.Text = "loud";
        Assert.Equal(["loud"], _changes);
    }

    [Fact]
    public void WhileEditingTheArrowsMoveTheCaretNotTheSelection()
    {
        // Gives the down arrow somewhere to go, so the selection staying on the field means
        // something.
        var below = DefaultControls.CreateButton(_ui.Canvas.Transform, "below");
        below.RectTransform.AnchoredPosition = new Vector2(0, -100);
        Focus();
        _ui.Type("ab");
        _ui.Tap(Key.DownArrow);
        _ui.Tap(Key.LeftArrow);
        Assert.Same(_field.GameObject, _ui.EventSystem.CurrentSelectedGameObject);
        // The caret is at 2 after typing "ab". Down leaves it at the end and Left brings it to 1.
        Assert.Equal(1, _field.CaretPosition);
    }
}
