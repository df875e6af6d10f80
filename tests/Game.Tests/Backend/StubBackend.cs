/*
 * Constructing a stub makes it the static HttpRequest.Transport, so a newer one takes over from an
 * older one and tests that use it must not run side by side.
 */
using System.Net;
using System.Text;
using Platform.Services;

namespace Game.Tests.Backend;

/// <summary>Answers the game's HTTP requests from a table of path to reply, and records each request.</summary>
public sealed class StubBackend : HttpMessageHandler
{
    public List<(string Method, string Url, string Body, string Bearer)> Requests { get; } = [];
    /// <summary>
    /// Until a test sets its own function, requests get a 404.
    /// </summary>
    public Func<HttpRequestMessage, (HttpStatusCode, string)> Reply { get; set; } = _ => (HttpStatusCode.NotFound, "{}");

    public StubBackend() => HttpRequest.Transport = new HttpMessageInvoker(this);

    protected override async Task<HttpResponseMessage> SendAsync(HttpRequestMessage request, CancellationToken cancellationToken)
    {
        var body = request.Content is null ? "" : await request.Content.ReadAsStringAsync(cancellationToken);
        // The request is recorded before Reply runs, under a lock because sends may overlap.
        lock (Requests) Requests.Add((request.Method.Method, request.RequestUri!.AbsoluteUri, body, request.Headers.Authorization?.Parameter ?? ""));
        var (status, text) = Reply(request);
        return new HttpResponseMessage(status) { Content = new StringContent(text, Encoding.UTF8, "application/json") };
    }
}
