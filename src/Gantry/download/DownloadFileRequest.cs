using System.Buffers;
using System.Net;
using System.Net.Http.Headers;
using System.Runtime.CompilerServices;
using System.Security.Cryptography;

namespace Gantry.Download;

/// <summary>
/// One HTTP GET whose body goes into a named file, on the thread pool. <see cref="RunAsync"/> ends
/// with the request; meanwhile any thread may read <see cref="downloadProgress"/>. Once done, the flags, the error text, the
/// status and the Content-Range start say how it ended. An error status writes no file. A body is
/// cut off one byte past what the file can still need (the tail after the range start for a 206,
/// the whole file otherwise), so an overlong answer never grows without end and still fails the
/// size check. The body's MD5 is computed as it is written, so a whole file need not be read back
/// for its check. The time-out covers the whole request. All requests share one pool of HTTP/1.1
/// connections kept alive between files, as many per server as the executor has slots at most.
/// </summary>
public sealed class DownloadFileRequest : IDisposable
{
    private const int BlockSize = 256 * 1024;

    private static readonly HttpClient Client = new(new SocketsHttpHandler
    {
        AllowAutoRedirect = true,
        PooledConnectionIdleTimeout = TimeSpan.FromSeconds(30),
        MaxConnectionsPerServer = DownloadConfig.kMaxWorkingCount,
        UseCookies = false,
    })
    {
        Timeout = Timeout.InfiniteTimeSpan,
    };

    private readonly CancellationTokenSource cancel = new();
    private readonly string url;
    private readonly string file;
    private readonly long rangeFrom;
    private readonly long fileSize;
    private long received;
    private long expected = -1;
    private long lastDataTicks = Environment.TickCount64;
    private volatile bool done;

    /// <param name="rangeFrom">when above 0, the request asks only for the bytes from this offset on.</param>
    /// <param name="fileSize">the length of the whole file; negative when unknown.</param>
    public DownloadFileRequest(string url, string file, int timeoutSeconds, long rangeFrom, long fileSize)
    {
        this.url = url;
        this.file = file;
        this.rangeFrom = rangeFrom;
        this.fileSize = fileSize;
        cancel.CancelAfter(TimeSpan.FromSeconds(Math.Clamp(timeoutSeconds, 1, DownloadClient.kMaxTimeoutSec)));
    }

    public bool isDone => done;

    /// <summary>Seconds since body bytes last came (or since the request was made, before any came).</summary>
    public double SecondsSinceData => (Environment.TickCount64 - Interlocked.Read(ref lastDataTicks)) / 1000.0;

    /// <summary>Share of the body received, 0 to 1; 0 while the length is unknown.</summary>
    public float downloadProgress
    {
        get
        {
            var total = Interlocked.Read(ref expected);
            return total <= 0 ? 0f : Math.Min(1f, (float)Interlocked.Read(ref received) / total);
        }
    }

    public bool isNetworkError { get; private set; }

    /// <summary>The server answered 400 or above.</summary>
    public bool isHttpError { get; private set; }

    public string? error { get; private set; }

    public long responseCode { get; private set; }

    /// <summary>The first byte of a 206 answer's Content-Range, or -1.</summary>
    public long contentRangeStart { get; private set; } = -1;

    /// <summary>The MD5 text of the body as written to the file, or null when nothing was written.</summary>
    public string? bodyMD5 { get; private set; }

    public void Abort() => cancel.Cancel();

    public void Dispose()
    {
        if (!done) cancel.Cancel();
    }

    /// <summary>Makes the request and writes the body; never throws, the outcome is in the properties.</summary>
    public async Task RunAsync()
    {
        try
        {
            using var request = new HttpRequestMessage(HttpMethod.Get, url);
            if (rangeFrom > 0) request.Headers.Range = new RangeHeaderValue(rangeFrom, null);
            using var answer = await Client.SendAsync(request, HttpCompletionOption.ResponseHeadersRead, cancel.Token).ConfigureAwait(false);
            responseCode = (long)answer.StatusCode;
            contentRangeStart = answer.Content.Headers.ContentRange?.From ?? -1;
            if ((int)answer.StatusCode >= 400)
            {
                isHttpError = true;
                error = $"HTTP/{answer.Version} {(int)answer.StatusCode} {answer.ReasonPhrase}";
                return;
            }
            var wanted = fileSize < 0 ? -1 : answer.StatusCode == HttpStatusCode.PartialContent ? fileSize - rangeFrom : fileSize;
            Interlocked.Exchange(ref expected, answer.Content.Headers.ContentLength ?? wanted);
            await using var body = await answer.Content.ReadAsStreamAsync(cancel.Token).ConfigureAwait(false);
            await WriteBodyAsync(body, wanted).ConfigureAwait(false);
        }
        catch (OperationCanceledException)
        {
            isNetworkError = true;
            error = "Request timeout";
        }
        catch (Exception e)
        {
            // Whatever ended it (a refused URL, a socket, the disk), the request failed: it is never taken for a success.
            isNetworkError = true;
            error = e.Message;
        }
        finally
        {
            done = true;
        }
    }

    /// <summary>
    /// Reads the body in blocks, two in turn: while one is hashed and written on another worker the
    /// next one is read, so the MD5 costs no time of its own. A body that fits in one block is
    /// stored where it was read.
    /// </summary>
    private async Task WriteBodyAsync(Stream body, long wanted)
    {
        var limit = wanted < 0 ? long.MaxValue : wanted + 1;
        var blockSize = (int)Math.Min(BlockSize, limit);
        byte[][] blocks = [ArrayPool<byte>.Shared.Rent(blockSize), ArrayPool<byte>.Shared.Rent(blockSize)];
        using var hash = IncrementalHash.CreateHash(HashAlgorithmName.MD5);
        var storing = Task.CompletedTask;
        await using var target = StagingFile.Create(file, bufferSize: 0);
        try
        {
            for (var turn = 0; received < limit; turn ^= 1)
            {
                var block = blocks[turn];
                var filled = new StrongBox<int>();
                try
                {
                    await FillAsync(body, block, (int)Math.Min(blockSize, limit - received), filled).ConfigureAwait(false);
                }
                catch
                {
                    // What came before the transfer broke off stays in the file, the base of a resumed download.
                    await storing.ConfigureAwait(false);
                    Store(target, hash, block, filled.Value);
                    throw;
                }
                await storing.ConfigureAwait(false);
                var length = filled.Value;
                if (length == 0) break;
                if (length < blockSize || received >= limit) Store(target, hash, block, length);
                else storing = Task.Run(() => Store(target, hash, block, length));
            }
            await storing.ConfigureAwait(false);
        }
        finally
        {
            // A block still being stored is never handed out again before its store ended.
            await storing.ConfigureAwait(ConfigureAwaitOptions.SuppressThrowing);
            foreach (var block in blocks) ArrayPool<byte>.Shared.Return(block);
        }
        bodyMD5 = Convert.ToHexStringLower(hash.GetHashAndReset());
    }

    private static void Store(FileStream target, IncrementalHash hash, byte[] block, int length)
    {
        hash.AppendData(block, 0, length);
        target.Write(block, 0, length);
    }

    /// <summary>Reads until the block holds <paramref name="count"/> bytes or the body ends; <paramref name="filled"/> counts the bytes in it, also when a read fails.</summary>
    private async Task FillAsync(Stream body, byte[] block, int count, StrongBox<int> filled)
    {
        while (filled.Value < count)
        {
            var read = await body.ReadAsync(block.AsMemory(filled.Value, count - filled.Value), cancel.Token).ConfigureAwait(false);
            if (read == 0) return;
            filled.Value += read;
            Interlocked.Add(ref received, read);
            Interlocked.Exchange(ref lastDataTicks, Environment.TickCount64);
        }
    }
}
