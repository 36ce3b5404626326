/*
 * Runs a small web server inside the test process that answers the upload, download and clear
 * calls from an in-memory map of type to key to record. The constructor only builds the app;
 * StartAsync starts it, learns its port and fills BaseUrl, so a usable instance comes from that
 * method. Requests all go through Answer, which logs each one before it either fails with 500 or
 * picks a branch by the last path segment. Store and Stored reach the same map without HTTP, so
 * they leave Requests unchanged and work while Failing is set.
 */
using Gantry.Tests.Util;
using System.Collections.Concurrent;
using System.Net;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Logging;
using Newtonsoft.Json.Linq;

namespace Gantry.Tests.Download;

/// <summary>
/// A stand-in of the persistent-data service on 127.0.0.1: keeps the records of each type in
/// memory (a full upload replaces the keys it names, a clear removes), records every request, and
/// answers 500 while <see cref="Failing"/> is set.
/// </summary>
internal sealed class PersistentDataStandIn : IAsyncDisposable
{
    private readonly WebApplication app;
    /// <summary>
    /// Type name to its records; each JObject maps a key to an object whose "values" array holds
    /// the texts.
    /// </summary>
    private readonly ConcurrentDictionary<string, JObject> types = new(StringComparer.Ordinal);

    private PersistentDataStandIn()
    {
        var builder = WebApplication.CreateSlimBuilder();
        builder.Logging.ClearProviders();
        // Port 0 lets the system choose a free port, so no fixed port has to be available.
        builder.WebHost.UseKestrel(kestrel => kestrel.Listen(IPAddress.Loopback, 0));
        app = builder.Build();
        app.Run(Answer);
    }

    public string BaseUrl { get; private set; } = "";

    public bool Failing { get; set; }

    /// <summary>When set, the text every download answers with instead of the stored records.</summary>
    public string? DownloadAnswer { get; set; }

    /// <summary>"METHOD path?query" and the body, in arrival order.</summary>
    public ConcurrentQueue<(string Request, string Body)> Requests { get; } = new();

    public static async Task<PersistentDataStandIn> StartAsync()
    {
        var service = new PersistentDataStandIn();
        await service.app.StartAsync();
        // The chosen port exists only once the server has started, so the address is read after
        // StartAsync.
        var address = service.app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()!.Addresses.First();
        service.BaseUrl = $"http://127.0.0.1:{new Uri(address).Port}/robot/prod/tavisol/";
        return service;
    }

    /// <summary>Stores one text under a key, as an earlier upload would have.</summary>
    public void Store(string type, string key, string text) =>
        types.GetOrAdd(type, _ => new JObject())[key] = new JObject { ["values"] = new JArray(text) };

    /// <summary>
    /// Gives the first value only, and null when the type or the key is absent.
    /// </summary>
    public string? Stored(string type, string key) => types.TryGetValue(type, out var keys) ? (string?)keys[key]?["values"]?[0] : null;

    public async ValueTask DisposeAsync()
    {
        await app.StopAsync();
        await app.DisposeAsync();
    }

    private async Task Answer(HttpContext context)
    {
        var request = context.Request;
        // The body is read and logged before Failing is looked at, so a refused request still
        // shows up in Requests.
        var body = await new StreamReader(request.Body).ReadToEndAsync();
        Requests.Enqueue(($"{request.Method} {request.Path}{request.QueryString}", body));
        if (Failing)
        {
            context.Response.StatusCode = 500;
            return;
        }
        var type = request.Query["type"].ToString();
        switch (request.Path.Value?[(request.Path.Value.LastIndexOf('/') + 1)..])
        {
            case "uploadPersistentData":
                var data = (JObject)JObject.Parse(body)["data"]!;
                var keys = types.GetOrAdd((string)data["type"]!, _ => new JObject());
                // Merges into what is stored: keys the upload doesn't name stay, whatever its flag
                // says. The clone detaches the value from the parsed request.
                foreach (var (key, value) in (JObject)data["keyDict"]!) keys[key] = value!.DeepClone();
                break;
            case "downloadPersistentData":
                context.Response.ContentType = "application/json";
                // A type without records gets an empty keyDict with status 200, not an error.
                await context.Response.WriteAsync(DownloadAnswer ?? new JObject { ["type"] = type, ["keyDict"] = types.GetValueOrDefault(type) ?? new JObject() }.ToString());
                break;
            // The guarded case has to come before the plain one, which matches the same segment
            // and drops the whole type.
            case "clearPersistentData" when request.Query.ContainsKey("key"):
                types.GetValueOrDefault(type)?.Remove(request.Query["key"].ToString());
                break;
            case "clearPersistentData":
                types.TryRemove(type, out _);
                break;
            default:
                context.Response.StatusCode = 404;
                break;
        }
    }
}
