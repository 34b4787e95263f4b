using System.Text;

namespace Tallora.StoreServer.Mail;

/// <summary>
/// A stream between one SMTP connection and the protocol engine that bounds command lines: a line longer than the
/// limit, CRLF included, is answered 500 and ends the connection before the rest of it is read. The message text after
/// DATA is exempt (the engine bounds the message as a whole), from the server's 354 reply until its next reply.
/// </summary>
internal sealed class CommandLineGuard(Stream inner, int maxLineOctets) : Stream
{
    private static readonly byte[] TooLong = Encoding.ASCII.GetBytes("500 5.5.6 Line too long\r\n");

    private int lineLength;
    private bool inMessage;
    private bool closed;

    /// <summary>Whether the connection was ended for a line over the limit.</summary>
    public bool LineRefused => closed;

    public override bool CanRead => true;

    public override bool CanWrite => true;

    public override bool CanSeek => false;

    public override long Length => throw new NotSupportedException();

    public override long Position { get => throw new NotSupportedException(); set => throw new NotSupportedException(); }

    public override async ValueTask<int> ReadAsync(Memory<byte> buffer, CancellationToken cancellationToken = default)
    {
        if (closed)
        {
            return 0;
        }

        // Never more than the rest of the allowed line at once, so an endless line costs the limit and no more.
        var allowed = inMessage ? buffer.Length : Math.Min(buffer.Length, maxLineOctets - lineLength + 1);
        var read = await inner.ReadAsync(buffer[..allowed], cancellationToken);
        if (inMessage)
        {
            return read;
        }

        var span = buffer.Span[..read];
        for (var i = 0; i < span.Length; i++)
        {
            if (span[i] == (byte)'\n')
            {
                lineLength = 0;
            }
            else if (++lineLength >= maxLineOctets)
            {
                // The line cannot end within the limit any more (its CRLF would be octet limit + 1).
                closed = true;
                await inner.WriteAsync(TooLong, cancellationToken);
                await inner.FlushAsync(cancellationToken);
                return i;
            }
        }

        return read;
    }

    public override int Read(byte[] buffer, int offset, int count) => ReadAsync(buffer.AsMemory(offset, count)).AsTask().GetAwaiter().GetResult();

    public override Task<int> ReadAsync(byte[] buffer, int offset, int count, CancellationToken cancellationToken) =>
        ReadAsync(buffer.AsMemory(offset, count), cancellationToken).AsTask();

    public override ValueTask WriteAsync(ReadOnlyMemory<byte> buffer, CancellationToken cancellationToken = default)
    {
        // Replies start at a line's start: 354 opens the message text, the next reply closes it (the text ended with CRLF).
        if (buffer.Length >= 3)
        {
            var span = buffer.Span;
            var opens = span[0] == (byte)'3' && span[1] == (byte)'5' && span[2] == (byte)'4';
            if (opens != inMessage)
            {
                inMessage = opens;
                lineLength = 0;
            }
        }

        return inner.WriteAsync(buffer, cancellationToken);
    }

    public override void Write(byte[] buffer, int offset, int count) => WriteAsync(buffer.AsMemory(offset, count)).AsTask().GetAwaiter().GetResult();

    public override Task WriteAsync(byte[] buffer, int offset, int count, CancellationToken cancellationToken) =>
        WriteAsync(buffer.AsMemory(offset, count), cancellationToken).AsTask();

    public override void Flush() => inner.Flush();

    public override Task FlushAsync(CancellationToken cancellationToken) => inner.FlushAsync(cancellationToken);

    public override long Seek(long offset, SeekOrigin origin) => throw new NotSupportedException();

    public override void SetLength(long value) => throw new NotSupportedException();
}
