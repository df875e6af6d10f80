/*
 * Runs the lobby for 240 frames against an HTTP handler inside the process, so the online panel
 * gets fixed answers without a server. The handler is installed before the scene loads, and a
 * helper behaviour starts the search once the player count has arrived. The panel's texts are
 * checked while the host is still open; the colours are counted afterwards in the picture of the
 * run.
 */
using System.Net;
using System.Text;
using Authentication;
using Platform.Desktop;
using Platform.Services;
using Quillmar.Scenes;

namespace Desktop.Tests;

/// <summary>The lobby's online panel in the real window, against answers of a backend: players online, servers, a search under way.</summary>
public sealed class LobbyOnlineWindowTests : WindowTest
{
    /// <summary>
    /// The connected users add up to the 14 players of the count answer (3 + 11 + 0). The test
    /// looks for the last address, which shows that the list was written through to its third
    /// entry.
    /// </summary>
    private const string Servers = """
        [{"server_name":"Online","server_region":"local","connected_users":3,"server_ip":"127.0.0.1","server_port":"7777","ping":-1},
         {"server_name":"Online","server_region":"local","connected_users":11,"server_ip":"127.0.0.2","server_port":"7778","ping":-1},
         {"server_name":"Night ring","server_region":"local","connected_users":0,"server_ip":"127.0.0.3","server_port":"7779","ping":-1}]
        """;

    /// <summary>A backend that signs in, counts 14 players, lists three servers and keeps a match queued.</summary>
    private sealed class QueuedBackend : HttpMessageHandler
    {
        /// <summary>
        /// Chooses by path alone, whatever the host, method or body, and answers each request with
        /// 200. A path not named here gets a matchmaking status of 0, which the panel shows as
        /// queued, so a mistyped path does not show up as an error.
        /// </summary>
        protected override Task<HttpResponseMessage> SendAsync(HttpRequestMessage request, CancellationToken cancellationToken)
        {
            string body = request.RequestUri!.AbsolutePath switch
            {
                "/login-as-guest" => """{"user_id":"u1","guest_secret":"s1","auth_token":"a1","refresh_token":"r1","auth_token_expires_in":900}""",
                "/get-player-count" => """{"gameMode":"Online","gameSessionCount":2,"playerCount":14}""",
                "/multiplayer/servers" => Servers,
                "/regions" => """[{"name":"local","host":"127.0.0.1"}]""",
                "/request-matchmaking" => """{"TicketId":"t1"}""",
                _ => """{"MatchmakingStatus":0}""",
            };
            return Task.FromResult(new HttpResponseMessage(HttpStatusCode.OK) { Content = new StringContent(body, Encoding.UTF8, "application/json") });
        }
    }

    [DisplayFact]
    public void The_lobby_shows_the_online_panel_with_the_players_the_server_list_and_a_match_being_searched()
    {
        HttpRequest.Transport = new HttpMessageInvoker(new QueuedBackend());
        string shot = Path.Combine(_folder, "lobby-online.png");
        LobbyOnlinePanel? panel = null;
        using (var host = new DesktopHost())
        {
            Assert.True(host.Open(_loop));
            GameScenes.Register();
            // Set before the lobby loads, so that the sign-in has its base address; the handler
            // above answers in place of the network.
            GuestLogin.Ensure()._loginUrl = "http://127.0.0.1:5080";
            SceneManager.LoadScene(LobbyScene.Name);
            panel = Object.FindFirstObjectByType<LobbyOnlinePanel>()!;
            new GameObject("Search").AddComponent<SearchOnce>().Panel = panel;
            // Run returns the number of frames it ran, so 240 shows that the window was not closed
            // early.
            Assert.Equal(240, host.Run(_loop, 240, shot));
            Assert.Equal("14 Online", panel._count!.Value);
            Assert.Contains("127.0.0.3:7779", panel._list!.Value);
            Assert.Equal("Matchmaking: Queued", panel.Status);
        }
        Keep(shot);
        var png = PngPixels.Read(shot);
        // The status line in amber, the three white buttons of the panel, and the arcs in cyan over the globe.
        int amber = 0, white = 0, cyan = 0;
        foreach (var p in png.Pixels)
        {
            // The three tests cannot overlap: white needs blue above 235 where amber needs it
            // below 150, and cyan needs red below 150 where the others need it above 200.
            if (p.r > 200 && p.g > 150 && p.g < 225 && p.b < 150) amber++;
            if (p.r > 235 && p.g > 235 && p.b > 235) white++;
            if (p.g > 170 && p.b > 150 && p.r < 150) cyan++;
        }
        Assert.True(amber > 100, $"{amber} amber pixels: no status line");
        // Half of three areas of 150 x 34 pixels, which is 7650, so lettering and edges may take
        // up the rest.
        Assert.True(white > 3 * 150 * 34 / 2, $"{white} white pixels: no buttons");
        Assert.True(cyan > 30, $"{cyan} cyan pixels: no arcs while searching");
    }

    /// <summary>Presses "Find a match" once the panel has signed in.</summary>
    private sealed class SearchOnce : Behaviour
    {
        public LobbyOnlinePanel? Panel;

        protected internal override void Update()
        {
            // Waits for the exact count text, then clears Panel after the call so that the search
            // starts only once. The null check also covers a frame before Panel is set.
            if (Panel is null || Panel._count!.Value != "14 Online") return;
            Panel.FindMatch();
            Panel = null;
        }
    }
}
