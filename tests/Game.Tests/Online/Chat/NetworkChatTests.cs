/*
 * Exercises chat and name tags across an in-process server and its clients, using ChatWorld. A
 * test joins players, acts through a client's own copy of its player, runs frames until the other
 * peers catch up, then compares histories, bubbles and tags on each side. The server has the last
 * word on length, rate, ownership, authentication, names and the administrator flag, so the
 * refusal tests look at its stored messages or warnings as well as the clients' rows. Where
 * nothing should arrive, a test runs on for a while first, since an immediate check would pass too
 * early.
 */
using System.Globalization;
using Platform.Networking;
using Quillmar.Network.Link.UI;

namespace Game.Tests.Online.Chat;

public sealed class NetworkChatTests
{
    private static string Time(NetworkChatHistory history, int row) => ChatWorld.Rows(history)[row].Split(' ')[0];

    [Fact]
    public void ALineShowsInTheSendersBubbleOnEveryPeerAndOnceInEveryHistory()
    {
        using var w = new ChatWorld();
        var ana = w.Join("Ana");
        var bo = w.Join("Bo");
        // The sender's name becomes part of the line, so it must be in place on both sides first.
        Assert.True(w.RunUntil(() => ChatWorld.Of<NetworkNickname>(bo, ana).Text == "Ana" && ChatWorld.Of<NetworkNickname>(ana, bo).Text == "Bo"));

        ChatWorld.Of<NetworkChat>(ana, ana).SendChatMessage("hi <color=red>all</color>");
        Assert.True(w.RunUntil(() => ChatWorld.Rows(w.Histories[bo]).Length == 1 && ChatWorld.Rows(w.Histories[ana]).Length == 1));
        // Leaves room for a second copy of the line to appear, as the wait above ends at the first
        // one.
        w.Net.World.Steps(5);
        foreach (var viewer in new[] { ana, bo })
        {
            var row = Assert.Single(ChatWorld.Rows(w.Histories[viewer]));
            // Local time in the short format, a space, the name, ": " and the text, markup and all.
            Assert.EndsWith(" Ana: hi <color=red>all</color>", row);
            // Compares the length of the time and not its digits, so a minute that ticks over
            // between sending and checking need not matter.
            Assert.Equal(DateTime.Now.ToString("t", CultureInfo.CurrentCulture).Length, row.Length - " Ana: hi <color=red>all</color>".Length);
            Assert.Equal("hi <color=red>all</color>\n\n", ChatWorld.Of<NetworkChat>(viewer, ana).BubbleText);
            // The line belongs to Ana's car, so Bo's bubble stays empty on both peers.
            Assert.Equal("", ChatWorld.Of<NetworkChat>(viewer, bo).BubbleText);
            var text = ChatWorld.Of<NetworkChat>(viewer, ana)._text!;
            // With rich text off, the colour tag is drawn as typed and does not colour the bubble.
            Assert.False(text.SupportRichText);
        }
        // The server stores the name and text together, with the time apart in UTC; the local time
        // is added when a client builds its row.
        var kept = Assert.Single(w.ServerHistory.Messages);
        Assert.Equal("Ana: hi <color=red>all</color>", kept.message);
        Assert.Equal(DateTimeKind.Utc, kept.time.Kind);
    }

    [Fact]
    public void LinesStackInTheBubbleAndEachLeavesTenSecondsAfterItArrived()
    {
        using var w = new ChatWorld();
        var ana = w.Join("Ana");
        var bo = w.Join("Bo");
        // The sender's own copy and the other player's copy of the same car, since each peer ages
        // its bubble by itself.
        var mine = ChatWorld.Of<NetworkChat>(ana, ana);
        var seen = ChatWorld.Of<NetworkChat>(bo, ana);
        mine.SendChatMessage("one");
        // The line must have arrived before the clock moves, or it would be stamped at 5 s and
        // outlive the checks below.
        Assert.True(w.RunUntil(() => seen.BubbleText == "one\n\n"));
        w.Clock.Advance(5);
        mine.SendChatMessage("two");
        Assert.True(w.RunUntil(() => seen.BubbleText == "one\n\ntwo\n\n" && mine.BubbleText == "one\n\ntwo\n\n"));
        // Now at 9.9 s: "one" arrived at 0 and "two" at 5, so both still show.
        w.Clock.Advance(4.9);
        w.Net.World.Steps(2);
        Assert.Equal("one\n\ntwo\n\n", seen.BubbleText);
        // At 10.1 s "one" has gone, while "two" is 5.1 s old and stays.
        w.Clock.Advance(0.2);
        w.Net.World.Steps(2);
        Assert.Equal("two\n\n", seen.BubbleText);
        Assert.Equal("two\n\n", mine.BubbleText);
        // At 15.1 s "two" is past its ten seconds as well.
        w.Clock.Advance(5);
        w.Net.World.Steps(2);
        Assert.Equal("", seen.BubbleText);
        // The history keeps both.
        Assert.Equal(2, ChatWorld.Rows(w.Histories[bo]).Length);
    }

    [Fact]
    public void TheServerKeepsTheLastHundredLinesAndALateJoinerListsExactlyThoseOneRowAFrame()
    {
        using var w = new ChatWorld();
        var ana = w.Join("Ana");
        // Raised on the server's copy, because that is where the lines are counted; at the normal
        // limit most of the 101 would be refused.
        w.OnServer<NetworkChat>(ana)._floodLines = 1000;
        var chat = ChatWorld.Of<NetworkChat>(ana, ana);
        for (int i = 1; i <= 101; i++) chat.SendChatMessage("line " + i);
        Assert.True(w.RunUntil(() => w.ServerHistory.Messages.Count == 100 && w.ServerHistory.Messages[^1].message == "Ana: line 101"), $"{w.ServerHistory.Messages.Count} {w.ServerHistory.Messages.LastOrDefault()} " + string.Join("\n", w.Net.World.Warnings));
        Assert.Equal("Ana: line 2", w.ServerHistory.Messages[0].message);
        // The client drops its oldest row in the same way. It gets ten seconds because rows are
        // added one per frame.
        Assert.True(w.RunUntil(() => ChatWorld.Rows(w.Histories[ana]).Length == 100 && w.Histories[ana].Pending == 0, 10));
        Assert.EndsWith("Ana: line 2", ChatWorld.Rows(w.Histories[ana])[0]);

        // Joined without a player, which skips the waits for the car and its name; those frames
        // would list rows before the count below begins.
        var late = w.Join("Late", withPlayer: false);
        var history = w.Histories[late];
        // Rows come one per frame from what the server handed over.
        int before = ChatWorld.Rows(history).Length;
        w.Net.World.Steps(10);
        // Ten frames should add ten rows; one either way allows for where in a frame the counting
        // starts.
        Assert.InRange(ChatWorld.Rows(history).Length - before, 9, 11);
        Assert.True(w.RunUntil(() => history.Pending == 0));
        var rows = ChatWorld.Rows(history);
        Assert.Equal(100, rows.Length);
        Assert.EndsWith(" Ana: line 2", rows[0]);
        Assert.EndsWith(" Ana: line 101", rows[^1]);
        // White, grey, white, ... from the first row.
        var colours = Enumerable.Range(0, 4).Select(i => history._content!.GetChild(i).GetComponent<Platform.UI.Text>()!.Color.r).ToArray();
        // The red channel is enough to tell white (1) from grey (0.5).
        Assert.Equal([1f, 0.5f, 1f, 0.5f], colours);
    }

    [Fact]
    public void OverLongAndFloodedLinesAreRefusedByTheServerAndTheRestGoOn()
    {
        using var w = new ChatWorld();
        var ana = w.Join("Ana");
        var bo = w.Join("Bo");
        var chat = ChatWorld.Of<NetworkChat>(ana, ana);
        // Refused for its length, and it uses up no place in the flood window, as the five
        // accepted lines below show.
        chat.SendChatMessage(new string('x', ChatText.MaxMessageLength + 1));
        chat.SendChatMessage(new string('y', ChatText.MaxMessageLength));
        // The 200-character line takes the first place and flood 0 to 3 the other four, so flood 4
        // and 5 are the two refusals counted below.
        for (int i = 0; i < 6; i++) chat.SendChatMessage("flood " + i);
        w.Net.World.Steps(30);
        Assert.True(w.RunUntil(() => w.Histories[bo].Pending == 0 && ChatWorld.Rows(w.Histories[bo]).Length == 5));
        // More frames after the fifth row, so that a sixth that slipped through would be seen.
        w.Net.World.Steps(30);
        var rows = ChatWorld.Rows(w.Histories[bo]);
        // The 200-character line and four of the flood: five lines within the window.
        Assert.Equal(5, rows.Length);
        // Written as Assert.True so that a failure prints the full rows.
        Assert.True(rows[0].EndsWith("Ana: " + new string('y', 200)), string.Join("\n", rows));
        Assert.EndsWith("Ana: flood 3", rows[^1]);
        Assert.Contains(w.Net.World.Warnings, m => m.Contains("201 characters, more than 200"));
        Assert.Equal(2, w.Net.World.Warnings.Count(m => m.Contains("more than 5 lines within 5 s")));
        // Another player's lines are counted on their own.
        ChatWorld.Of<NetworkChat>(bo, bo).SendChatMessage("mine");
        Assert.True(w.RunUntil(() => ChatWorld.Rows(w.Histories[ana]).LastOrDefault()?.EndsWith("Bo: mine") == true), string.Join("\n", ChatWorld.Rows(w.Histories[ana])) + "\n" + string.Join("\n", w.Net.World.Warnings));
    }

    [Fact]
    public void OnlyTheOwnerSendsLinesForItsCar()
    {
        using var w = new ChatWorld();
        var ana = w.Join("Ana");
        var bo = w.Join("Bo");
        // Bo's copy of Ana's car is not Bo's to speak for.
        ChatWorld.Of<NetworkChat>(bo, ana).SendChatMessage("not mine");
        // The right owner this time, but an empty line, which must not get through either.
        ChatWorld.Of<NetworkChat>(ana, ana).SendChatMessage("");
        w.Net.World.Steps(30);
        // Frames alone may pass faster than loopback delivers, so some real time is allowed before
        // concluding that nothing came.
        w.Net.RunRealTime(0.3);
        Assert.Empty(w.ServerHistory.Messages);
        Assert.Empty(ChatWorld.Rows(w.Histories[ana]));
    }

    [Fact]
    public void ALineFromAConnectionThatIsNoLongerAuthenticatedIsDropped()
    {
        using var w = new ChatWorld();
        var ana = w.Join("Ana");
        // Cleared on the server's side alone; the client still believes it is authenticated and
        // sends as usual.
        w.Server.Connections.Values.Single().IsAuthenticated = false;
        ChatWorld.Of<NetworkChat>(ana, ana).SendChatMessage("let me in");
        w.Net.RunRealTime(0.3);
        Assert.Empty(w.ServerHistory.Messages);
        // The warning proves that the line reached the server and was dropped there, not merely
        // delayed.
        Assert.Contains(w.Net.World.Warnings, m => m.Contains("before it authenticated was dropped"));
    }

    [Fact]
    public void WithoutAMainCameraTheLabelsAreHiddenAndWithOneTheyFaceItAtTheirLocation()
    {
        using var w = new ChatWorld();
        var ana = w.Join("Ana");
        w.Net.World.Steps(2);
        // The tag exists by now, so an empty draw list means it is hidden for want of a camera.
        Assert.Empty(Platform.UI.CanvasSystem.WorldDraws);

        // The tag is what makes this the main camera that the labels look for.
        var eye = new GameObject("Main Camera") { Tag = Platform.Rendering.Camera.MainCameraTag };
        eye.AddComponent<Platform.Rendering.Camera>();
        eye.Transform.Position = new Vector3(0f, 2f, -10f);
        var roof = new GameObject("Roof");
        roof.Transform.Position = new Vector3(3f, 0f, 0f);
        roof.AddComponent<NicknameLocation>()._offset = new Vector3(0f, 1.5f, 0f);
        var tag = ChatWorld.Of<NetworkNickname>(ana, ana);
        // From here the label follows the roof's location: (3, 0, 0) plus the offset (0, 1.5, 0)
        // gives the (3, 1.5, 0) expected below.
        tag.Location = roof.GetComponent<NicknameLocation>();
        w.Net.World.Steps(2);
        Assert.Contains(Platform.UI.CanvasSystem.WorldDraws, d => d.List.TextRuns.ToArray().Any(r => r.Text == "Ana"));
        Assert.Equal(new Vector3(3f, 1.5f, 0f), tag._label!.Position);
        var forward = Vector3.Transform(Vector3.UnitZ, tag._label.Rotation);
        // From the camera at (0, 2, -10) to the label at (3, 1.5, 0) the level direction is (3, 0,
        // 10). The height difference is left out because the label stays upright, and 0.999 allows
        // about 2.5 degrees.
        Assert.True(Vector3.Dot(forward, Vector3.Normalize(new Vector3(3f, 0f, 10f))) > 0.999f, $"the label faces {forward}");
    }

    [Fact]
    public void AnEmptyNameBecomesAPlayerNumberThatEveryPeerShows()
    {
        using var w = new ChatWorld();
        var ana = w.Join("");
        var bo = w.Join("Bo");
        // The client writes the generated name back into its own variable, so the expected value
        // is read from there after Join returns.
        string name = w.Names[ana].Value;
        Assert.Matches("^Player-[0-9]{1,3}$", name);
        Assert.InRange(int.Parse(name["Player-".Length..], CultureInfo.InvariantCulture), 0, 998);
        Assert.True(w.RunUntil(() => ChatWorld.Of<NetworkNickname>(bo, ana).Text == name));
        // Checks the drawn label besides the synced text, since the two are separate values.
        Assert.Equal(name, ChatWorld.Of<NetworkNickname>(bo, ana)._text!.Value);
        Assert.Equal(name, w.OnServer<NetworkNickname>(ana).Text);
    }

    [Fact]
    public void TheServerCutsALongOrControlCharacterNameAndShowsMarkupAsTyped()
    {
        using var w = new ChatWorld();
        var ana = w.Join("Ana");
        var bo = w.Join("Bo");
        // Exactly 24 characters: 22 of markup and name, a space in place of the line break, and
        // the first letter of "the".
        const string shown = "<color=red>Ana</color> t";
        // What a changed client could write past its own name field.
        ChatWorld.Of<NetworkNickname>(ana, ana)._syncedNickname.Value = "<color=red>Ana</color>\nthe fastest of all";
        Assert.True(w.RunUntil(() => ChatWorld.Of<NetworkNickname>(bo, ana).Text == shown));
        Assert.Equal(shown, w.OnServer<NetworkNickname>(ana).Text);
        // Guards the test itself: if the limit changes, the expected text above must be cut again.
        Assert.Equal(ChatText.MaxNicknameLength, shown.Length);
        var label = ChatWorld.Of<NetworkNickname>(bo, ana)._text!;
        Assert.Equal(shown, label.Value);
        Assert.False(label.SupportRichText);
        Assert.Contains(w.Net.World.Warnings, m => m.Contains("was cut to 24 plain characters"));
    }

    [Fact]
    public void TheAdministratorFlagIsTheServersAndTheNameStaysTheOwners()
    {
        using var w = new ChatWorld();
        var ana = w.Join("Ana");
        var bo = w.Join("Bo");
        // The owner's copy, whose synced values are sent to the server.
        var own = ChatWorld.Of<NetworkNickname>(ana, ana);
        // A changed client marks itself and renames itself in one state.
        own._adm.Value = true;
        own._syncedNickname.Value = "Queen Ana";
        // The rename travels in the same state as the flag, so once it shows at Bo's end the
        // server has handled the flag too.
        Assert.True(w.RunUntil(() => ChatWorld.Of<NetworkNickname>(bo, ana).Text == "Queen Ana"));
        w.Net.World.Steps(10);
        // Checked on the server and on Bo's copy, because the owner's own copy may still hold what
        // it wrote itself.
        Assert.False(w.OnServer<NetworkNickname>(ana).IsAdministrator);
        var seen = ChatWorld.Of<NetworkNickname>(bo, ana);
        Assert.False(seen.IsAdministrator);
        Assert.Equal(1f, seen._text!.Color.g);
        Assert.Contains(w.Net.World.Warnings, m => m.Contains("as an administrator; the flag stays off"));
    }
}
