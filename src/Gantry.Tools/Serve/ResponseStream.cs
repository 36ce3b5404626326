/*
 * Wraps a response body so that subclasses can observe blocks on their way out. Both array-based
 * writes are turned into the memory overload, so a subclass implements that one method and must
 * itself pass the block on to Inner. CountingStream does this and keeps a running total of the
 * lengths.
 */
namespace Gantry.Tools.Serve;

/// <summary>A write-only stream in front of a response body; subclasses see every block written.</summary>
public abstract class ResponseStream(Stream inner) : Stream
{
    protected Stream Inner { get; } = inner;

    public override bool CanRead => false;

    public override bool CanSeek => false;

    public override bool CanWrite => true;

    public override long Length => throw new NotSupportedException();

    public override long Position
    {
        get => throw new NotSupportedException();
        set => throw new NotSupportedException();
    }

    public abstract override ValueTask WriteAsync(ReadOnlyMemory<byte> buffer, CancellationToken cancellationToken = default);

    public override Task WriteAsync(byte[] buffer, int offset, int count, CancellationToken cancellationToken) =>
        WriteAsync(buffer.AsMemory(offset, count), cancellationToken).AsTask();

    /// <summary>
    /// Blocks the calling thread until the asynchronous write ends; a failure surfaces as the
    /// write's own exception, not wrapped in an AggregateException.
    /// </summary>
    public override void Write(byte[] buffer, int offset, int count) => WriteAsync(buffer.AsMemory(offset, count)).AsTask().GetAwaiter().GetResult();

    public override void Flush() => Inner.Flush();

    public override Task FlushAsync(CancellationToken cancellationToken) => Inner.FlushAsync(cancellationToken);

    public override int Read(byte[] buffer, int offset, int count) => throw new NotSupportedException();

    public override long Seek(long offset, SeekOrigin origin) => throw new NotSupportedException();

    public override void SetLength(long value) => throw new NotSupportedException();
}

/// <summary>Counts the bytes that pass.</summary>
public sealed class CountingStream(Stream inner) : ResponseStream(inner)
{
    private long written;

    public long Written => Interlocked.Read(ref written);

    public override async ValueTask WriteAsync(ReadOnlyMemory<byte> buffer, CancellationToken cancellationToken = default)
    {
        await Inner.WriteAsync(buffer, cancellationToken).ConfigureAwait(false);
        // Reached only once the inner write has succeeded, so a block that throws is not counted:
        // blocks of 1000 and 24 bytes give 1024, or 1000 if the second fails.
        Interlocked.Add(ref written, buffer.Length);
    }
}
