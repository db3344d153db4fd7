namespace Tavizo.Server.Routes;

/// <summary>
/// A request's body as read by the routes and the pages: whatever goes wrong in reading it (a chunk
/// size that does not parse, a connection that breaks off mid-body) comes out as the 400 it is, as
/// Kestrel's own <see cref="BadHttpRequestException"/>, so that one handler answers every such fault.
/// </summary>
internal sealed class GuardedBody(Stream inner) : Stream
{
    public override bool CanRead => true;
    public override bool CanSeek => false;
    public override bool CanWrite => false;
    public override long Length => throw new NotSupportedException();
    public override long Position { get => throw new NotSupportedException(); set => throw new NotSupportedException(); }

    public override int Read(byte[] buffer, int offset, int count)
    {
        try { return inner.Read(buffer, offset, count); }
        catch (Exception e) when (Unreadable(e)) { throw Fault(e); }
    }

    public override async ValueTask<int> ReadAsync(Memory<byte> buffer, CancellationToken cancellationToken = default)
    {
        try { return await inner.ReadAsync(buffer, cancellationToken).ConfigureAwait(false); }
        catch (Exception e) when (Unreadable(e)) { throw Fault(e); }
    }

    public override Task<int> ReadAsync(byte[] buffer, int offset, int count, CancellationToken cancellationToken) =>
        ReadAsync(buffer.AsMemory(offset, count), cancellationToken).AsTask();

    public override void Flush() { }
    public override long Seek(long offset, SeekOrigin origin) => throw new NotSupportedException();
    public override void SetLength(long value) => throw new NotSupportedException();
    public override void Write(byte[] buffer, int offset, int count) => throw new NotSupportedException();

    // A cancelled read is the client gone or the server stopping, not a bad request.
    private static bool Unreadable(Exception e) => e is not (OperationCanceledException or BadHttpRequestException);

    private static BadHttpRequestException Fault(Exception e) =>
        new($"The request's body could not be read: {e.Message}", StatusCodes.Status400BadRequest, e);
}
