using System.Net;
using System.Text;
using Gantry.Engine.Core;
using Gantry.Formats;
using Gantry.Lua;

namespace Gantry.Download;

/// <summary>
/// One-shot HTTP requests. The request runs in the background; its callback runs exactly once,
/// whatever the outcome, on the thread context of the caller (the main thread for the framework).
/// Certificates are checked as the system checks them.
/// </summary>
[LuaExport]
public static class HttpUtils
{
    public const string JsonContentType = "application/json";

    /// <summary>
    /// The longest answer body the calls without a cap of their own read: they fetch small texts
    /// (SDK answers, JSON, version files), and a server that sends more cannot make the client hold
    /// gigabytes. A longer answer ends as a data-processing error with no text.
    /// </summary>
    public const int MaxBodyBytes = 8 * 1024 * 1024;

    private const int BodyBufferSize = 81920;

    private static readonly HttpClient Client = new(new SocketsHttpHandler { AllowAutoRedirect = true })
    {
        Timeout = Timeout.InfiniteTimeSpan,
    };

    /// <summary>GETs <paramref name="url"/>; <paramref name="timeout"/> is in seconds.</summary>
    [LuaHide]
    public static void Get(string url, Action<HttpResponse>? callback, int timeout) => Get(url, callback, timeout, MaxBodyBytes);

    /// <summary>The same GET; an answer longer than <paramref name="maxBytes"/> is not read on and ends as a data error.</summary>
    [LuaHide]
    public static void Get(string url, Action<HttpResponse>? callback, int timeout, int maxBytes) =>
        Send(() => new HttpRequestMessage(HttpMethod.Get, url), timeout, maxBytes, callback);

    /// <summary>POSTs the UTF-8 bytes of <paramref name="jsonString"/> as "application/json".</summary>
    [LuaHide]
    public static void PostJson(string url, string jsonString, Action<HttpResponse>? callback, int timeout) =>
        Send(JsonPost(url, jsonString), timeout, MaxBodyBytes, callback);

    public static void Get(string url, LuaFunction? luaFunc, int timeout) => Get(url, LuaCallback(luaFunc), timeout);

    public static void PostJson(string url, string jsonString, LuaFunction? luaFunc, int timeout) => PostJson(url, jsonString, LuaCallback(luaFunc), timeout);

    /// <summary>GETs the group's current URL with its suffix; the cursor stays.</summary>
    public static void Get(UrlGroup urlGroup, LuaFunction? luaFunc, int timeout) => Get(urlGroup.Get() ?? "", luaFunc, timeout);

    public static void PostJson(UrlGroup urlGroup, string jsonString, LuaFunction? luaFunc, int timeout) => PostJson(urlGroup.Get() ?? "", jsonString, luaFunc, timeout);

    /// <summary>The same GET, waited for on the calling thread: for the few start-up lookups that must block.</summary>
    [LuaHide]
    public static HttpResponse GetBlocking(string url, int timeout) =>
        Task.Run(() => SendAsync(() => new HttpRequestMessage(HttpMethod.Get, url), timeout, MaxBodyBytes)).GetAwaiter().GetResult();

    /// <summary>The same JSON POST, waited for on the calling thread.</summary>
    [LuaHide]
    public static HttpResponse PostJsonBlocking(string url, string jsonString, int timeout) =>
        Task.Run(() => SendAsync(JsonPost(url, jsonString), timeout, MaxBodyBytes)).GetAwaiter().GetResult();

    /// <summary>
    /// Calls a live Lua function with (IsSuccessful, StatusCode, Text, Error, Result), then releases
    /// it whether it was called or not: each Lua callback serves one request.
    /// </summary>
    [LuaHide]
    public static void HandleResponseLua(LuaFunction? luaFunc, HttpResponse response)
    {
        if (luaFunc is null) return;
        try
        {
            if (luaFunc.IsAlive) luaFunc.Call(response.IsSuccessful, (int)response.StatusCode, response.Text, response.Error, (int)response.Result);
        }
        catch (LuaException e)
        {
            EngineLog.Error($"HTTP callback failed: {e.Message}\n{e.LuaTraceback}");
        }
        finally
        {
            luaFunc.Dispose();
        }
    }

    /// <summary>Appends "?k=v&amp;k2=v2" with form-encoded keys and values, in the dictionary's order; no pairs leave the URL as it is.</summary>
    public static string ConstructUriWithParameters(string uri, Dictionary<string, string>? parameters)
    {
        if (parameters is null || parameters.Count == 0) return uri;
        var builder = new StringBuilder(uri);
        var separator = '?';
        foreach (var (key, value) in parameters)
        {
            builder.Append(separator).Append(WebUtility.UrlEncode(key)).Append('=').Append(WebUtility.UrlEncode(value));
            separator = '&';
        }
        return builder.ToString();
    }

    private static Func<HttpRequestMessage> JsonPost(string url, string jsonString) =>
        () => new HttpRequestMessage(HttpMethod.Post, url) { Content = new StringContent(jsonString, Encoding.UTF8, JsonContentType) };

    private static Action<HttpResponse>? LuaCallback(LuaFunction? luaFunc) =>
        luaFunc is null ? null : response => HandleResponseLua(luaFunc, response);

    private static void Send(Func<HttpRequestMessage> request, int timeout, int maxBytes, Action<HttpResponse>? callback)
    {
        var context = SynchronizationContext.Current;
        _ = Task.Run(async () =>
        {
            var response = await SendAsync(request, timeout, maxBytes).ConfigureAwait(false);
            if (callback is null) return;
            if (context is null) callback(response);
            else context.Post(_ => callback(response), null);
        });
    }

    private static async Task<HttpResponse> SendAsync(Func<HttpRequestMessage> makeRequest, int timeout, int maxBytes)
    {
        // A timer cannot wait longer than about 49 days: a longer time-out is the longest one.
        using var cancel = new CancellationTokenSource(TimeSpan.FromSeconds(Math.Clamp(timeout, 1, DownloadClient.kMaxTimeoutSec)));
        try
        {
            using var request = makeRequest();
            using var answer = await Client.SendAsync(request, HttpCompletionOption.ResponseHeadersRead, cancel.Token).ConfigureAwait(false);
            if (await ReadBodyAsync(answer.Content, maxBytes, cancel.Token).ConfigureAwait(false) is not { } body)
                return new HttpResponse(HttpResult.DataProcessingError, (long)answer.StatusCode, null, $"the answer is larger than {maxBytes} bytes");
            return answer.IsSuccessStatusCode
                ? new HttpResponse(HttpResult.Success, (long)answer.StatusCode, body, null)
                : new HttpResponse(HttpResult.ProtocolError, (long)answer.StatusCode, body, $"HTTP/{answer.Version} {(int)answer.StatusCode} {answer.ReasonPhrase}");
        }
        // An unsupported scheme (ftp, file) or a missing body is refused while the request is made: a failed request too.
        catch (Exception e) when (e is HttpRequestException or OperationCanceledException or InvalidOperationException or UriFormatException or IOException or NotSupportedException or ArgumentException)
        {
            var status = e is HttpRequestException { StatusCode: HttpStatusCode code } ? (long)code : 0;
            var error = e is OperationCanceledException ? $"timed out after {timeout} s" : e.Message;
            return new HttpResponse(HttpResult.ConnectionError, status, null, error);
        }
    }

    /// <summary>The whole body, or null as soon as it proves longer than <paramref name="maxBytes"/>, so an endless answer allocates nothing more.</summary>
    private static async Task<byte[]?> ReadBodyAsync(HttpContent content, int maxBytes, CancellationToken cancel)
    {
        if (content.Headers.ContentLength > maxBytes) return null;
        await using var body = await content.ReadAsStreamAsync(cancel).ConfigureAwait(false);
        using var copy = new MemoryStream();
        var buffer = new byte[BodyBufferSize];
        int read;
        while ((read = await body.ReadAsync(buffer, cancel).ConfigureAwait(false)) > 0)
        {
            if (copy.Length + read > maxBytes) return null;
            copy.Write(buffer, 0, read);
        }
        return copy.ToArray();
    }
}
