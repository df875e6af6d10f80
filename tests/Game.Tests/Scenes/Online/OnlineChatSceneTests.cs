/*
 * Hosts a real session in one process, so the same world is server and client, and tests its chat
 * line, pause menu and name tag. The constructor goes the player's way: store and nickname,
 * selection scene, transport port, then Host, and it waits until the local player's car is
 * complete. The static properties look up the manager, line, history and own chat afresh on each
 * use. Dispose stops the host before the world goes.
 */
using Platform.Input;
using Platform.Testing;
using Platform.UI;
using Quillmar.Network.Link;
using Quillmar.Network.Link.UI;
using Quillmar.Scenes;
using Quillmar.UI;
using Quillmar.Vehicles;
using Quillmar.Vehicles.Network;

namespace Game.Tests.Scenes.Online;

/// <summary>A hosted session of the online scene, headless, chatted in with the keyboard and the pad as a player does.</summary>
public sealed class OnlineChatSceneTests : IDisposable
{
    private readonly TestWorld _world = new();

    public OnlineChatSceneTests()
    {
        GameScenes.Register();
        NetworkManagerSetup.OpenSessions = true;
        GameValues.EnsureStore();
        // Set before hosting, so the player joins under this name; the chat rows and the roof tag
        // are checked against it.
        GameValues.Nickname.Value = "Ana";
        SceneManager.LoadScene(SelectorScene.Name);
        // The selection scene needs a few steps before its transport and SceneSelection can be
        // found.
        _world.Steps(3);
        // Any free port: other sessions on this machine may hold the game's own.
        Object.FindFirstObjectByType<Platform.Networking.LiteNetTransport>()!.Port = 0;
        Object.FindFirstObjectByType<SceneSelection>()!.Host(OnlineScene.CatalogueId);
        // Hosting finishes in stages: host mode, a ready client, the online scene, then the
        // player's car with its Cockpit. The tests use the car and the chat at once, so all of
        // them are awaited, for up to 20 seconds of real time.
        Assert.True(_world.RunUntilRealTime(() => Manager is { mode: NetworkMode.Host, Client.IsReady: true } && SceneManager.GetActiveScene().Name == OnlineScene.Name
            && Manager.Client.LocalPlayer?.GetComponent<NetworkVehicle>()?.Instance?.GetComponent<Cockpit>() is not null, 20));
        _world.Steps(5);
    }

    public void Dispose()
    {
        // The null checks let the teardown pass when no manager is left.
        Manager?.GetComponent<ServerManager>()?.StopHost();
        _world.Dispose();
    }

    private static BaseNetworkManager? Manager => BaseNetworkManager.singleton;

    private static InputField Line => GameObject.Find("Chat Line")!.GetComponent<InputField>()!;

    private static NetworkChatHistory History => Object.FindFirstObjectByType<NetworkChatHistory>()!;

    private static NetworkChat OwnChat => Manager!.Client.LocalPlayer!.GetComponent<NetworkChat>()!;

    /// <summary>
    /// The texts of the history's rows in child order, read anew on every call, so a RunUntil
    /// condition sees rows added meanwhile.
    /// </summary>
    private static string[] Rows => Enumerable.Range(0, History._content!.ChildCount).Select(i => History._content.GetChild(i).GetComponent<Text>()!.Value).ToArray();

    private void Type(string text)
    {
        _world.Keyboard.TypeText(text);
        // The typed characters reach the focused field during this step.
        _world.Step();
    }

    [Fact]
    public void EnterOpensTheLineAndSendsItAsThePlayersOwnWithTheCarLetGoMeanwhile()
    {
        var release = Object.FindFirstObjectByType<PlayerInputRelease>()!;
        _world.Tap(Key.Enter);
        Assert.True(Line.IsFocused);
        Type("wave hello");
        // Letters such as the w in "wave" would otherwise also drive the car, so its input is
        // released while the line has focus.
        Assert.True(release.Released, "the car still reads the keys typed into the chat");
        // Backspace takes back a letter instead of leaving the session.
        _world.Tap(Key.Backspace);
        Assert.Equal("wave hell", Line.Text);
        Assert.Equal(OnlineScene.Name, SceneManager.GetActiveScene().Name);
        _world.Tap(Key.Enter);
        Assert.False(Line.IsFocused);
        Assert.Equal("", Line.Text);
        Assert.True(_world.RunUntil(() => Rows.Length == 1, 2f));
        // Only the end of the row is compared, since something else stands before the name.
        Assert.EndsWith(" Ana: wave hell", Rows[0]);
        // The bubble adds two line breaks after the text.
        Assert.True(_world.RunUntil(() => OwnChat.BubbleText == "wave hell\n\n", 1f), OwnChat.BubbleText);
        // A few more steps would reveal a second copy of the message, which a host could get by
        // being server and client at once.
        _world.Steps(3);
        Assert.Single(Rows);
        Assert.False(release.Released);
        // The Enter that sent it opened nothing; the next one opens the line again.
        Assert.False(Line.IsFocused);
        _world.Tap(Key.Enter);
        Assert.True(Line.IsFocused);
    }

    [Fact]
    public void EscapeDropsTheLineWithoutPausingAndThenPausesAsBefore()
    {
        _world.Tap(Key.Enter);
        Type("never mind");
        _world.Tap(Key.Escape);
        Assert.False(Line.IsFocused);
        Assert.False(GameShell.Menu!.IsOpen, "the Escape that dropped the line opened the pause menu");
        // Thirty steps give a message sent by mistake time to arrive before the history is found
        // empty.
        _world.Steps(30);
        Assert.Empty(Rows);
        Assert.Equal("", OwnChat.BubbleText);
        // With the line closed, Escape is free again for the pause menu.
        _world.Tap(Key.Escape);
        Assert.True(GameShell.Menu!.IsOpen);
    }

    [Fact]
    public void ThePadsRightStickOpensAndClosesTheLine()
    {
        _world.Tap(GamepadButton.RightStickPress);
        Assert.True(Line.IsFocused);
        // The same button closes the line again, and this must not open the pause menu either.
        _world.Tap(GamepadButton.RightStickPress);
        Assert.False(Line.IsFocused);
        Assert.False(GameShell.Menu!.IsOpen);
    }

    [Fact]
    public void TheOwnCarCarriesItsNameOverTheRoofAndTheHostsPingIsShown()
    {
        var car = Manager!.Client.LocalPlayer!.GetComponent<NetworkVehicle>()!.Instance!;
        var tag = Manager.Client.LocalPlayer.GetComponent<NetworkNickname>()!;
        Assert.Equal("Ana", tag.Text);
        Assert.Equal("Ana", tag._text!.Value);
        // The tag must hang on the location component of this very car.
        Assert.Same(car.GetComponent<NicknameLocation>(), tag.Location);
        var bounds = car.GetComponent<VehicleBounds>()!;
        // The upper corner of the car's local bounds, taken to world space, gives the roof's
        // height wherever the car stands.
        float roof = bounds.Transform.TransformPoint(bounds.Bounds.max).Y;
        Assert.InRange(tag._label!.Position.Y, roof + 0.2f, roof + 1f);
        // The label is drawn in the world, not over the screen.
        Assert.Contains(CanvasSystem.WorldDraws, d => d.List.TextRuns.ToArray().Any(r => r.Text.Substring(r.Start, r.Length) == "Ana"));
        Assert.DoesNotContain(CanvasSystem.LastDrawList.TextRuns.ToArray(), r => r.Text == "Ana");
        // The host's client sits in the server's own process, so its ping reads zero.
        Assert.Equal("0ms", GameObject.Find("Ping")!.GetComponent<Text>()!.Value);
    }
}
