using System.Collections.Concurrent;
using Microsoft.AspNetCore.Http;
using Microsoft.Net.Http.Headers;

namespace Gantry.Tools.Serve;

/// <summary>
/// Breaks answers on purpose, per path and per attempt, so tests can see how a client copes with a
/// server that fails: error statuses, dropped connections, stalls, an ignored Range header and
/// wrong bytes, and bodies held back in parts that the test lets go one at a time. Attempts are counted per path from the first request on. Only tests switch it on.
/// </summary>
public sealed class FaultLayer
{
    private readonly ConcurrentQueue<FaultRule> rules = new();
    private readonly ConcurrentDictionary<string, int> attempts = new(StringComparer.Ordinal);
    private readonly ConcurrentDictionary<string, HeldBody> held = new(StringComparer.Ordinal);

    public FaultLayer Add(FaultRule rule)
    {
        rules.Enqueue(rule);
        return this;
    }

    /// <summary>Requests of the path so far.</summary>
    public int AttemptsOf(string path) => attempts.GetValueOrDefault(path);

    /// <summary>Requests of every path so far.</summary>
    public int Attempts => attempts.Values.Sum();

    /// <summary>Lets the next part of the path's held body go.</summary>
    public void ReleasePart(string path) => HeldOf(path).Parts.Release();

    /// <summary>Bytes of the path's held bodies sent and flushed so far.</summary>
    public long SentOf(string path) => Interlocked.Read(ref HeldOf(path).Sent);

    private HeldBody HeldOf(string path) => held.GetOrAdd(path, _ => new HeldBody());

    public async Task Handle(HttpContext context, RequestDelegate next)
    {
        var path = context.Request.Path.Value ?? "";
        var attempt = attempts.AddOrUpdate(path, 1, (_, count) => count + 1);
        var rule = rules.FirstOrDefault(candidate => candidate.AppliesTo(path, attempt));
        switch (rule?.Kind)
        {
            case null:
                await next(context).ConfigureAwait(false);
                return;
            case FaultKind.Status:
                context.Response.StatusCode = rule.Value;
                return;
            case FaultKind.IgnoreRange:
                ByteRanges.Drop(context.Request);
                await next(context).ConfigureAwait(false);
                return;
            default:
                context.Response.Body = BrokenBody(context, rule);
                await next(context).ConfigureAwait(false);
                return;
        }
    }

    private ResponseStream BrokenBody(HttpContext context, FaultRule rule) => rule.Kind switch
    {
        FaultKind.DropAfter => new DroppingStream(context.Response.Body, rule.Value, context),
        FaultKind.StallAfterHeaders => new StallingStream(context.Response.Body, rule.Value, context.RequestAborted),
        FaultKind.HoldInParts => new HoldingStream(context.Response.Body, rule.Value, HeldOf(rule.Path), context.RequestAborted),
        _ => new InvertingStream(context.Response.Body),
    };

    private sealed class DroppingStream(Stream inner, long allowed, HttpContext context) : ResponseStream(inner)
    {
        private long left = allowed;

        public override async ValueTask WriteAsync(ReadOnlyMemory<byte> buffer, CancellationToken cancellationToken = default)
        {
            if (left <= 0) return;
            var part = buffer[..(int)Math.Min(buffer.Length, left)];
            left -= part.Length;
            await Inner.WriteAsync(part, cancellationToken).ConfigureAwait(false);
            if (left > 0) return;
            await Inner.FlushAsync(cancellationToken).ConfigureAwait(false);
            context.Abort();
        }
    }

    private sealed class StallingStream(Stream inner, int milliseconds, CancellationToken aborted) : ResponseStream(inner)
    {
        private bool stalled;

        public override async ValueTask WriteAsync(ReadOnlyMemory<byte> buffer, CancellationToken cancellationToken = default)
        {
            if (!stalled)
            {
                stalled = true;
                await Inner.FlushAsync(cancellationToken).ConfigureAwait(false);
                try
                {
                    await Task.Delay(milliseconds, aborted).ConfigureAwait(false);
                }
                catch (OperationCanceledException)
                {
                    return;
                }
            }
            await Inner.WriteAsync(buffer, cancellationToken).ConfigureAwait(false);
        }
    }

    private sealed class InvertingStream(Stream inner) : ResponseStream(inner)
    {
        public override ValueTask WriteAsync(ReadOnlyMemory<byte> buffer, CancellationToken cancellationToken = default)
        {
            var inverted = buffer.ToArray();
            for (var i = 0; i < inverted.Length; i++) inverted[i] = (byte)~inverted[i];
            return Inner.WriteAsync(inverted, cancellationToken);
        }
    }

    private sealed class HeldBody
    {
        public readonly SemaphoreSlim Parts = new(0);
        public long Sent;
    }

    private sealed class HoldingStream(Stream inner, int partBytes, HeldBody held, CancellationToken aborted) : ResponseStream(inner)
    {
        private long allowed;

        public override async ValueTask WriteAsync(ReadOnlyMemory<byte> buffer, CancellationToken cancellationToken = default)
        {
            while (buffer.Length > 0)
            {
                if (allowed == 0)
                {
                    await Inner.FlushAsync(cancellationToken).ConfigureAwait(false);
                    await held.Parts.WaitAsync(aborted).ConfigureAwait(false);
                    allowed = partBytes;
                }
                var part = buffer[..(int)Math.Min(buffer.Length, allowed)];
                await Inner.WriteAsync(part, cancellationToken).ConfigureAwait(false);
                // Flushed before counted, so a test that sees the count knows the client can have the bytes.
                await Inner.FlushAsync(cancellationToken).ConfigureAwait(false);
                Interlocked.Add(ref held.Sent, part.Length);
                allowed -= part.Length;
                buffer = buffer[part.Length..];
            }
        }
    }
}
