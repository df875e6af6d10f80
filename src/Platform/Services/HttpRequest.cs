using System.Net;
using System.Net.Http.Headers;
using System.Text;

namespace Platform.Services;

/// <summary>
/// GET and POST with a JSON body and an optional bearer. Awaited from game code, the continuation runs on the main
/// thread (the loop's synchronization context). Never throws for a failed request: the reply says what happened.
/// </summary>
public static class HttpRequest
{
    private static readonly HttpMessageInvoker s_default = new(new SocketsHttpHandler { PooledConnectionLifetime = TimeSpan.FromMinutes(2) });

    /// <summary>What sends the requests; tests swap in a handler of their own.</summary>
    internal static HttpMessageInvoker Transport { get; set; } = s_default;

    internal static void ResetTransport() => Transport = s_default;

    static HttpRequest() => Platform.Core.EngineLoop.AddResetHook(ResetTransport);

    public static Task<HttpReply> GetAsync(string url, string? bearer = null, TimeSpan? timeout = null) =>
        SendAsync(HttpMethod.Get, url, null, bearer, timeout);

    public static Task<HttpReply> PostJsonAsync(string url, string json, string? bearer = null, TimeSpan? timeout = null) =>
        SendAsync(HttpMethod.Post, url, json, bearer, timeout);

    public static async Task<HttpReply> SendAsync(HttpMethod method, string url, string? json, string? bearer, TimeSpan? timeout = null)
    {
        if (!IsSafeAddress(url)) return new HttpReply(0, "", "Refused to send to a plain-http address that is not loopback: " + SafeForLog(url));
        using var cancel = new CancellationTokenSource(timeout ?? TimeSpan.FromSeconds(30));
        try
        {
            using var request = new HttpRequestMessage(method, url);
            request.Headers.Accept.Add(new MediaTypeWithQualityHeaderValue("application/json"));
            if (json is not null) request.Content = new StringContent(json, new UTF8Encoding(false), "application/json");
            if (!string.IsNullOrEmpty(bearer)) request.Headers.Authorization = new AuthenticationHeaderValue("Bearer", bearer);
            using var response = await Transport.SendAsync(request, cancel.Token);
            var body = await response.Content.ReadAsStringAsync(cancel.Token);
            int code = (int)response.StatusCode;
            var error = response.IsSuccessStatusCode ? "" : $"HTTP/1.1 {code} {response.ReasonPhrase}";
            return new HttpReply(code, body, error);
        }
        catch (OperationCanceledException)
        {
            return new HttpReply(0, "", "Request timeout");
        }
        catch (Exception e) when (e is HttpRequestException or InvalidOperationException or UriFormatException or IOException)
        {
            return new HttpReply(0, "", e.Message);
        }
    }

    /// <summary>https anywhere; plain http only to this machine, so tokens never cross a network unencrypted.</summary>
    public static bool IsSafeAddress(string url)
    {
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri)) return false;
        if (uri.Scheme == Uri.UriSchemeHttps) return true;
        if (uri.Scheme != Uri.UriSchemeHttp) return false;
        return uri.IsLoopback || (IPAddress.TryParse(uri.Host.Trim('[', ']'), out var ip) && IPAddress.IsLoopback(ip));
    }

    /// <summary>The address without its query, which may hold values not meant for logs.</summary>
    public static string SafeForLog(string url)
    {
        int q = url.IndexOf('?');
        return q < 0 ? url : url[..q];
    }

    /// <summary>key=escaped value pairs joined by "&amp;".</summary>
    public static string Query(params (string key, string value)[] pairs) =>
        string.Join("&", pairs.Select(p => p.key + "=" + Uri.EscapeDataString(p.value)));
}
