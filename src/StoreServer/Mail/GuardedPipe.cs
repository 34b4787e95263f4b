/*
 * Wraps a network stream in a CommandLineGuard and exposes it as a pipe reader and writer.
 * UpgradeAsync runs the server's TLS handshake on the raw stream, then replaces both ends with new
 * ones over a fresh guard. Dispose closes the streams and tells the owner through a callback.
 */
using System.IO.Pipelines;
using System.Net.Security;
using System.Security.Authentication;
using System.Security.Cryptography.X509Certificates;
using SmtpServer.IO;

namespace Tallora.StoreServer.Mail;

/// <summary>
/// One connection's pipe for the protocol engine, with the command-line bound above TLS: after STARTTLS the guard reads
/// the decrypted lines, never the records.
/// </summary>
internal sealed class GuardedPipe : ISecurableDuplexPipe
{
    private readonly Stream network;
    private readonly int maxLineOctets;
    private readonly Action disposed;
    private Stream secured;
    private bool isDisposed;

    public GuardedPipe(Stream network, int maxLineOctets, Action disposed)
    {
        this.network = network;
        this.maxLineOctets = maxLineOctets;
        this.disposed = disposed;
        secured = network;
        (Input, Output) = Open(network);
    }

    public PipeReader Input { get; private set; }

    public PipeWriter Output { get; private set; }

    public bool IsSecure { get; private set; }

    public SslProtocols SslProtocol { get; private set; }

    public async Task UpgradeAsync(X509Certificate certificate, SslProtocols protocols, CancellationToken cancellationToken = default)
    {
        var tls = new SslStream(network, leaveInnerStreamOpen: true);
        await tls.AuthenticateAsServerAsync(
            new SslServerAuthenticationOptions { ServerCertificate = certificate, EnabledSslProtocols = protocols, ClientCertificateRequired = false },
            cancellationToken);
        // Reached only after a successful handshake. Plain bytes still buffered in the old reader
        // are not carried over to the new one.
        secured = tls;
        (Input, Output) = Open(tls);
        IsSecure = true;
        SslProtocol = tls.SslProtocol;
    }

    public void Dispose()
    {
        // A second run would call the callback again and give back a slot that another connection
        // from the same address still holds.
        if (isDisposed)
        {
            return;
        }

        isDisposed = true;
        if (!ReferenceEquals(secured, network))
        {
            secured.Dispose();
        }

        network.Dispose();
        disposed();
    }

    private (PipeReader, PipeWriter) Open(Stream stream)
    {
        // Reader and writer must share one guard: it learns from the replies written when the
        // incoming bytes are message text. Both leave the stream open, as Dispose closes it.
        var guard = new CommandLineGuard(stream, maxLineOctets);
        return (PipeReader.Create(guard, new StreamPipeReaderOptions(leaveOpen: true)), PipeWriter.Create(guard, new StreamPipeWriterOptions(leaveOpen: true)));
    }
}
