using System.Collections.Concurrent;

namespace Gantry.Engine.Video;

/// <summary>
/// Reads a decoder's output in chunks of a fixed size on a worker and posts each one to the main
/// thread. At most <c>chunksAhead</c> chunks are out at a time: the worker waits until the main
/// thread gives one back, so a decoder that is faster than playback holds a small buffer, not the
/// whole file. Nothing is posted once the pipe is disposed.
/// </summary>
internal sealed class DecoderPipe : IDisposable
{
    private readonly int chunkBytes;
    private readonly SemaphoreSlim room;
    private readonly CancellationTokenSource stop = new();
    private readonly ConcurrentBag<byte[]> spare = [];
    private readonly SynchronizationContext main;
    private DecoderProcess? process;

    /// <param name="onChunk">Runs on the main thread with each chunk; it gives the buffer back with <see cref="Return"/>.</param>
    /// <param name="onEnd">Runs on the main thread once the output ends: null after a clean end, else the decoder's message.</param>
    public DecoderPipe(IReadOnlyList<string> arguments, int chunkBytes, int chunksAhead, SynchronizationContext main,
        Action<byte[], int> onChunk, Action<string?> onEnd)
    {
        this.chunkBytes = chunkBytes;
        this.main = main;
        room = new SemaphoreSlim(chunksAhead);
        Task.Run(() => Read(arguments, onChunk, onEnd));
    }

    public void Return(byte[] buffer)
    {
        spare.Add(buffer);
        if (!stop.IsCancellationRequested) room.Release();
    }

    public void Dispose()
    {
        if (stop.IsCancellationRequested) return;
        stop.Cancel();
        lock (stop) process?.Dispose();
    }

    private void Read(IReadOnlyList<string> arguments, Action<byte[], int> onChunk, Action<string?> onEnd)
    {
        try
        {
            lock (stop)
            {
                if (stop.IsCancellationRequested) return;
                process = DecoderTools.Start(DecoderTools.Decoder, arguments);
            }
            while (true)
            {
                room.Wait(stop.Token);
                var buffer = spare.TryTake(out var kept) ? kept : new byte[chunkBytes];
                var filled = Fill(process.Output, buffer);
                if (filled == 0) break;
                Post(() => onChunk(buffer, filled));
                if (filled < chunkBytes) break;
            }
            var (exitCode, errors) = process.Finish();
            Post(() => onEnd(exitCode == 0 ? null : errors.Length > 0 ? errors : $"{DecoderTools.Decoder} exited with {exitCode}"));
        }
        catch (OperationCanceledException)
        {
            // Disposed: nobody wants the rest.
        }
        catch (Exception e)
        {
            // A decoder that cannot start or whose pipe breaks ends the stream with its message.
            Post(() => onEnd(e.Message));
        }
    }

    private static int Fill(Stream output, byte[] buffer)
    {
        var filled = 0;
        while (filled < buffer.Length)
        {
            var read = output.Read(buffer, filled, buffer.Length - filled);
            if (read == 0) break;
            filled += read;
        }
        return filled;
    }

    private void Post(Action action) => main.Post(_ =>
    {
        if (!stop.IsCancellationRequested) action();
    }, null);
}
