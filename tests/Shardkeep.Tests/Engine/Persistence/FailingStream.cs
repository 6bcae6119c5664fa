/*
 * Lets a test break a save partway through: bytes go to the wrapped stream until the budget is
 * used up, and the write that crosses it throws IOException. Both Write overloads end in the span
 * one, which alone counts the budget down. Disposing this stream disposes the wrapped one.
 */
namespace Shardkeep.Tests.Engine.Persistence;

/// <summary>Writes through to a real stream until a byte budget is spent, then fails like a full disk.</summary>
internal sealed class FailingStream(Stream inner, int failAfterBytes) : Stream
{
    private int remaining = failAfterBytes;

    public override bool CanRead => false;
    public override bool CanSeek => false;
    public override bool CanWrite => true;
    public override long Length => inner.Length;

    public override long Position
    {
        get => inner.Position;
        set => throw new NotSupportedException();
    }

    public override void Write(byte[] buffer, int offset, int count) => Write(buffer.AsSpan(offset, count));

    public override void Write(ReadOnlySpan<byte> buffer)
    {
        // The part that fits is still written before the throw: with 8 bytes left, a 12-byte write
        // stores 8 and fails, while one of exactly 8 succeeds.
        var allowed = Math.Min(buffer.Length, remaining);
        inner.Write(buffer[..allowed]);
        remaining -= allowed;
        if (allowed < buffer.Length)
            throw new IOException("No space left on device");
    }

    public override void Flush() => inner.Flush();
    public override int Read(byte[] buffer, int offset, int count) => throw new NotSupportedException();
    public override long Seek(long offset, SeekOrigin origin) => throw new NotSupportedException();
    public override void SetLength(long value) => throw new NotSupportedException();

    protected override void Dispose(bool disposing)
    {
        if (disposing)
            inner.Dispose();
        base.Dispose(disposing);
    }
}
