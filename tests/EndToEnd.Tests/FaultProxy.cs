/*
 * Runs a Kestrel server on a loopback port that relays requests to an upstream HTTP server, with a
 * FaultLayer in front. StartAsync builds the pipeline, so a request enters faults.Handle first and
 * reaches Forward only if that layer calls on; Forward then streams the upstream answer back. All
 * requests share one HttpClient, which DisposeAsync releases last because requests in flight still
 * use it.
 */
using System.Net;
using Gantry.Tools.Serve;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Logging;
using Microsoft.Net.Http.Headers;

namespace EndToEnd.Tests;

/// <summary>
/// Passes GETs on to another HTTP server on 127.0.0.1 through a fault layer, so a test can break the
/// answers of a server it does not control (a dropped connection in the middle of a body).
/// </summary>
internal sealed class FaultProxy : IAsyncDisposable
{
    private static readonly string[] RequestHeaders = [HeaderNames.Range, HeaderNames.IfRange];
    /// <summary>
    /// These describe one connection, not the answer: HttpClient has already undone any chunking,
    /// so a copied Transfer-Encoding would misdescribe the body, which Kestrel frames itself.
    /// </summary>
    private static readonly string[] ConnectionHeaders = [HeaderNames.TransferEncoding, HeaderNames.Connection, HeaderNames.KeepAlive];

    private readonly WebApplication app;
    private readonly HttpClient upstream;

    private FaultProxy(WebApplication app, HttpClient upstream, int port)
    {
        this.app = app;
        this.upstream = upstream;
        BaseUrl = $"http://127.0.0.1:{port}/";
    }

    public string BaseUrl { get; }

    public static async Task<FaultProxy> StartAsync(string upstreamUrl, FaultLayer faults)
    {
        // With decompression off, the body bytes still match the upstream's Content-Length and
        // Content-Range, which Forward copies.
        var upstream = new HttpClient(new SocketsHttpHandler { AutomaticDecompression = DecompressionMethods.None, UseProxy = false }) { BaseAddress = new Uri(upstreamUrl) };
        var builder = WebApplication.CreateSlimBuilder();
        builder.Logging.ClearProviders();
        builder.WebHost.UseKestrel(kestrel => kestrel.Listen(IPAddress.Loopback, 0));
        var app = builder.Build();
        app.Use(faults.Handle);
        app.Run(context => Forward(context, upstream));
        await app.StartAsync().ConfigureAwait(false);
        // Port 0 lets the system choose, so the real port is known only once the server has
        // started.
        var address = app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()!.Addresses.First();
        return new FaultProxy(app, upstream, new Uri(address).Port);
    }

    public async ValueTask DisposeAsync()
    {
        await app.StopAsync().ConfigureAwait(false);
        await app.DisposeAsync().ConfigureAwait(false);
        upstream.Dispose();
    }

    private static async Task Forward(HttpContext context, HttpClient upstream)
    {
        // Without its leading slash the path resolves relative to BaseAddress: /a/b.bin?x=1 is
        // requested as a/b.bin?x=1.
        using var request = new HttpRequestMessage(new HttpMethod(context.Request.Method), context.Request.Path.ToUriComponent().TrimStart('/') + context.Request.QueryString);
        foreach (var name in RequestHeaders)
        {
            if (context.Request.Headers.TryGetValue(name, out var values)) request.Headers.TryAddWithoutValidation(name, values.ToArray());
        }
        // Returning at the headers lets the body be copied on as it arrives instead of being
        // buffered whole first.
        using var answer = await upstream.SendAsync(request, HttpCompletionOption.ResponseHeadersRead, context.RequestAborted).ConfigureAwait(false);
        context.Response.StatusCode = (int)answer.StatusCode;
        foreach (var (name, values) in answer.Headers.Concat(answer.Content.Headers))
        {
            if (!ConnectionHeaders.Contains(name, StringComparer.OrdinalIgnoreCase)) context.Response.Headers[name] = values.ToArray();
        }
        await answer.Content.CopyToAsync(context.Response.Body, context.RequestAborted).ConfigureAwait(false);
    }
}
