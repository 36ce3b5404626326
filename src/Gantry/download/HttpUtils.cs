using System.Net;

namespace Gantry.Download;

/// <summary>
/// One-shot HTTP requests. The request runs in the background; its callback runs exactly once,
/// whatever the outcome, on the thread context of the caller (the main thread for the framework).
/// </summary>
public static class HttpUtils
{
    private static readonly HttpClient Client = new(new SocketsHttpHandler { AllowAutoRedirect = true })
    {
        Timeout = Timeout.InfiniteTimeSpan,
    };

    /// <summary>GETs <paramref name="url"/>; <paramref name="timeout"/> is in seconds.</summary>
    public static void Get(string url, Action<HttpResponse>? callback, int timeout)
    {
        var context = SynchronizationContext.Current;
        _ = Task.Run(async () =>
        {
            var response = await Send(url, timeout).ConfigureAwait(false);
            if (callback is null) return;
            if (context is null) callback(response);
            else context.Post(_ => callback(response), null);
        });
    }

    /// <summary>The same GET, waited for on the calling thread: for the few start-up lookups that must block.</summary>
    public static HttpResponse GetBlocking(string url, int timeout) => Task.Run(() => Send(url, timeout)).GetAwaiter().GetResult();

    private static async Task<HttpResponse> Send(string url, int timeout)
    {
        using var cancel = new CancellationTokenSource(TimeSpan.FromSeconds(Math.Max(1, timeout)));
        try
        {
            using var answer = await Client.GetAsync(url, HttpCompletionOption.ResponseContentRead, cancel.Token).ConfigureAwait(false);
            var body = await answer.Content.ReadAsByteArrayAsync(cancel.Token).ConfigureAwait(false);
            return answer.IsSuccessStatusCode
                ? new HttpResponse(HttpResult.Success, (long)answer.StatusCode, body, null)
                : new HttpResponse(HttpResult.ProtocolError, (long)answer.StatusCode, body, $"HTTP/{answer.Version} {(int)answer.StatusCode} {answer.ReasonPhrase}");
        }
        catch (Exception e) when (e is HttpRequestException or OperationCanceledException or InvalidOperationException or UriFormatException)
        {
            var status = e is HttpRequestException { StatusCode: HttpStatusCode code } ? (long)code : 0;
            var error = e is OperationCanceledException ? $"timed out after {timeout} s" : e.Message;
            return new HttpResponse(HttpResult.ConnectionError, status, null, error);
        }
    }
}
