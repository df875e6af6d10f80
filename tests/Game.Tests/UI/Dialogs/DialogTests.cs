/*
 * Covers the request for a nickname and the dialog that passes the typed text on. Components are
 * built through TestWorld, which also collects errors, and their events are counted or recorded.
 * The dialog has no field assigned by the tests, so it has to find one among its children.
 */
using Platform.SharedValues;
using Platform.Testing;
using Platform.UI;

namespace Game.Tests.UI.Dialogs;

public sealed class DialogTests : IDisposable
{
    private readonly TestWorld _world = new();

    public void Dispose() => _world.Dispose();

    [Theory]
    [InlineData(null, true)]
    [InlineData("", true)]
    [InlineData("   ", true)]
    [InlineData("Speedy", false)]
    public void TheNicknameDialogOpensOnlyForAPlayerWithoutANickname(string? nickname, bool opens)
    {
        var displayName = new StringVariable();
        // Set silently before the component exists, so the request must come from reading the
        // value, not from a change event.
        displayName.SetWithoutNotify(nickname!);
        int requests = 0;
        _world.Build(() =>
        {
            var r = new GameObject("Lobby").AddComponent<RequestNicknameDialog>();
            r._displayName = new Reference<string>(displayName);
            r._onRequest.AddListener(() => requests++);
            return r;
        });
        // Extra frames would reveal a request that is repeated.
        _world.Steps(3);
        Assert.Equal(opens ? 1 : 0, requests);
    }

    [Fact]
    public void ContinueHandsOnTheTypedText()
    {
        var typed = new List<string>();
        var dialog = _world.Build(() =>
        {
            var root = new GameObject("Nickname Dialog", typeof(RectTransform));
            var field = DefaultControls.CreateInputField(root.Transform);
            var d = root.AddComponent<TextDialog>();
            d._onContinue.AddListener(typed.Add);
            field.Text = "Racer X";
            return d;
        });

        dialog.Raise();
        // Changing the text between two raises shows that it is read anew each time.
        dialog._inputField!.Text = "Racer Y";
        dialog.Raise();

        Assert.Equal(new[] { "Racer X", "Racer Y" }, typed);
    }

    [Fact]
    public void ADialogWithoutAFieldSaysSoAndRaisesNothing()
    {
        int raised = 0;
        var dialog = _world.Build(() =>
        {
            var d = new GameObject("Broken Dialog").AddComponent<TextDialog>();
            d._onContinue.AddListener(_ => raised++);
            return d;
        });
        dialog.Raise();
        Assert.Equal(0, raised);
        // Exactly one error, and the missing field must not end in an exception.
        Assert.Single(_world.Errors);
    }
}
