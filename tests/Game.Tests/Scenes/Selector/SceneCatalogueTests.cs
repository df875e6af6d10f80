/*
 * Checks the way from the scene catalogue to the selection screen: cleaning ids, looking entries
 * up, making a card for an entry and turning a typed address into a server address. The catalogue
 * tests use the registered game scenes, while the card tests fill a SceneCollection by hand and
 * let SceneSelectorUI build SceneButton cards from it during a world step. Problems are expected
 * as logged errors or a false result, not as exceptions.
 */
using Platform.Content;
using Platform.Testing;
using Quillmar.Scenes;

namespace Game.Tests.Scenes.Selector;

public sealed class SceneCatalogueTests
{
    /// <summary>
    /// A run of other characters becomes one hyphen, and hyphens and dots at either end are cut. In
    /// "[ring] (night)" the three characters between the words give the single hyphen of
    /// "ring-night", while the brackets at the ends vanish.
    /// </summary>
    [Theory]
    [InlineData("Drag Way!", "Drag-Way")]
    [InlineData("  Highway  ", "Highway")]
    [InlineData("[ring] (night)", "ring-night")]
    [InlineData("-.v1.2.-", "v1.2")]
    [InlineData("a--b", "a-b")]
    public void IdsAreSanitisedToLettersDigitsHyphensAndDots(string id, string clean) => Assert.Equal(clean, SceneCollection.Sanitize(id));

    [Fact]
    public void TheCatalogueListsTheDrivingScenesAloneAndTheOnlineRingAsASession()
    {
        using var world = new TestWorld();
        GameScenes.Register();
        var catalogue = SelectorScene.Catalogue();
        var driving = catalogue.GetSceneById("driving")!;
        Assert.True(driving.Singleplayer);
        Assert.False(driving.Multiplayer);
        Assert.Equal(FirstScene.Name, driving.SceneReference!.Key);
        var online = catalogue.GetSceneById(OnlineScene.CatalogueId)!;
        Assert.True(online.Multiplayer && !online.Singleplayer);
        Assert.Equal(OnlineScene.Name, catalogue.GetById(OnlineScene.CatalogueId)!.Key);
        // The intro and the selector are scenes too, but a player must not be offered them as
        // something to drive.
        Assert.DoesNotContain(catalogue.Scenes, s => s.Title is IntroScene.Name or SelectorScene.Name);
        Assert.Null(catalogue.GetById("nowhere"));
    }

    [Fact]
    public void TheFirstOfTwoEntriesWithOneIdWins()
    {
        // Both entries can be added under the same id; it is the lookup that settles the matter,
        // by list order.
        var c = new SceneCollection();
        c._scenes.Add(new SceneInfo { _id = "x", _sceneReference = new ContentReference("First") });
        c._scenes.Add(new SceneInfo { _id = "x", _sceneReference = new ContentReference("Second") });
        Assert.Equal("First", c.GetById("x")!.Key);
    }

    [Fact]
    public void ADisabledEntryGetsNoCardAndOneWithNeitherFlagGetsACardWithBothButtonsOff()
    {
        using var world = new TestWorld();
        var c = new SceneCollection();
        c._scenes.Add(new SceneInfo { _id = "hidden", _enabled = false, _singleplayer = true });
        c._scenes.Add(new SceneInfo { _id = "plain", _name = "Plain", _description = "Nothing to press" });
        c._scenes.Add(new SceneInfo { _id = "both", _singleplayer = true, _multiplayer = true });
        // The collection, the parent and the card template are all set before the step below, by
        // the end of which the cards must exist.
        var content = world.Build(() =>
        {
            var parent = new GameObject("Cards");
            var ui = new GameObject("Selector").AddComponent<SceneSelectorUI>();
            ui._sceneCollection = c;
            ui._content = parent.Transform;
            ui._template = p =>
            {
                var card = new GameObject("Card");
                card.Transform.SetParent(p);
                var b = card.AddComponent<SceneButton>();
                b._title = Platform.UI.DefaultControls.CreateText(card.Transform, "");
                b._singleplayer = Platform.UI.DefaultControls.CreateButton(card.Transform, "Drive");
                b._multiplayer = Platform.UI.DefaultControls.CreateButton(card.Transform, "Online");
                return card;
            };
            return parent.Transform;
        });
        world.Step();
        // Three entries give two cards. The disabled one leaves no gap, so child 0 is "plain" and
        // child 1 is "both".
        Assert.Equal(2, content.ChildCount);
        var plain = content.GetChild(0).GameObject.GetComponent<SceneButton>()!;
        Assert.Equal("plain", plain.SceneInfo!.Id);
        Assert.Equal("Plain", plain._title!.Value);
        Assert.False(plain._singleplayer!.Interactable || plain._multiplayer!.Interactable);
        var both = content.GetChild(1).GameObject.GetComponent<SceneButton>()!;
        Assert.True(both._singleplayer!.Interactable && both._multiplayer!.Interactable);

        string? hosted = null;
        both._onLoadMultiplayer.AddListener(id => hosted = id);
        // The click must hand the entry's id to the listener and also log it.
        both._multiplayer.OnClick.Invoke();
        Assert.Equal("both", hosted);
        Assert.Contains("Loading multiplayer scene: both", world.Logs.Select(l => l.Text));
    }

    [Fact]
    public void MissingPiecesAreReportedWithTheirErrors()
    {
        using var world = new TestWorld();
        var (ui, button) = world.Build(() => (new GameObject("Selector").AddComponent<SceneSelectorUI>(), new GameObject("Card").AddComponent<SceneButton>()));
        world.Step();
        // A null entry is reported in the log and the call returns; the missing collection was
        // already reported by the selector without any call from here.
        button.Initialize(null);
        Assert.Contains("SceneCollection is not assigned.", world.Errors);
        Assert.Contains("SceneInfo is null. Cannot initialize SceneButton.", world.Errors);
    }

    /// <summary>
    /// Without a port the address gets 7777, and spaces around it are cut. Empty text, port 0, a
    /// port above 65535 and a slash in the host are refused.
    /// </summary>
    [Theory]
    [InlineData("localhost", "localhost", 7777)]
    [InlineData("192.168.1.20:7000", "192.168.1.20", 7000)]
    [InlineData(" example.org ", "example.org", 7777)]
    [InlineData("", null, 0)]
    [InlineData("host:0", null, 0)]
    [InlineData("host:99999", null, 0)]
    [InlineData("a/b", null, 0)]
    public void TypedAddressesBecomeServerAddresses(string text, string? host, int port)
    {
        bool ok = SceneSelection.TryAddress(text, out var uri);
        Assert.Equal(host is not null, ok);
        // The address has a meaning only after success, so refused rows end here.
        if (!ok) return;
        Assert.Equal(host, uri.Host);
        Assert.Equal(port, uri.Port);
        Assert.Equal("kcp", uri.Scheme);
    }
}
