using System.Security.Cryptography.X509Certificates;
using SmtpServer;

namespace Tallora.StoreServer.Mail;

/// <summary>
/// The submission service's server certificate, loaded at its first use rather than at start: until
/// then the service needs no cryptography library at all. A load that fails is tried again at the
/// next use.
/// </summary>
internal sealed class SubmissionCertificateSource : ICertificateFactory, IDisposable
{
    private readonly Func<X509Certificate2> _load;
    private readonly Lock _gate = new();
    private X509Certificate2? _certificate;
    private bool _disposed;

    private SubmissionCertificateSource(Func<X509Certificate2> load, X509Certificate2? loaded)
    {
        _load = load;
        _certificate = loaded;
    }

    /// <summary>A source that loads its certificate with <paramref name="load"/> when a handshake first needs it.</summary>
    public static SubmissionCertificateSource OnFirstUse(Func<X509Certificate2> load) => new(load, null);

    /// <summary>A source of a certificate that is already loaded; it is owned (and disposed) from then on.</summary>
    public static SubmissionCertificateSource Of(X509Certificate2 certificate) =>
        new(() => throw new ObjectDisposedException(nameof(SubmissionCertificateSource)), certificate);

    /// <summary>Whether the certificate has been loaded.</summary>
    public bool IsLoaded
    {
        get
        {
            lock (_gate) return _certificate is not null;
        }
    }

    /// <summary>The certificate with its key, loaded now if no handshake has needed it yet.</summary>
    public X509Certificate2 Certificate
    {
        get
        {
            lock (_gate)
            {
                ObjectDisposedException.ThrowIf(_disposed, this);
                return _certificate ??= _load();
            }
        }
    }

    /// <summary>Loads the certificate now if it is not loaded yet; false when that failed (the loader said why).</summary>
    public bool TryLoad()
    {
        try
        {
            _ = Certificate;
            return true;
        }
        catch (Exception)
        {
            return false;
        }
    }

    /// <inheritdoc />
    public X509Certificate GetServerCertificate(ISessionContext context) => Certificate;

    /// <summary>Releases the certificate, if it was loaded.</summary>
    public void Dispose()
    {
        lock (_gate)
        {
            _disposed = true;
            _certificate?.Dispose();
            _certificate = null;
        }
    }
}
