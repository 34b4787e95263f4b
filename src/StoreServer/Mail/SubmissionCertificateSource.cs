using System.Security.Cryptography.X509Certificates;
using SmtpServer;

namespace Tallora.StoreServer.Mail;

/// <summary>
/// The submission service's server certificate, loaded at its first use rather than at start: until
/// then the service needs no cryptography code at all. A load that fails is tried again at the next
/// use.
/// </summary>
internal sealed class SubmissionCertificateSource : ICertificateFactory, IDisposable
{
    private readonly string? _folder;
    private readonly TimeProvider _clock = TimeProvider.System;
    private readonly ILogger? _log;
    private readonly Lock _gate = new();
    private X509Certificate2? _certificate;
    private bool _disposed;

    private SubmissionCertificateSource(string folder, TimeProvider clock, ILogger log)
    {
        _folder = folder;
        _clock = clock;
        _log = log;
    }

    private SubmissionCertificateSource(X509Certificate2 certificate) => _certificate = certificate;

    /// <summary>A source that loads (or makes) the certificates in <paramref name="folder"/> when they are first needed.</summary>
    public static SubmissionCertificateSource OnFirstUse(string folder, TimeProvider clock, ILogger log) => new(folder, clock, log);

    /// <summary>A source of a certificate that is already loaded; it is owned (and disposed) from then on.</summary>
    public static SubmissionCertificateSource Of(X509Certificate2 certificate) => new(certificate);

    /// <summary>The certificate with its key, loaded now if nothing has needed it yet.</summary>
    public X509Certificate2 Certificate
    {
        get
        {
            lock (_gate)
            {
                ObjectDisposedException.ThrowIf(_disposed, this);
                return _certificate ??= SubmissionCertificates.LoadLogged(_folder!, _clock, _log!);
            }
        }
    }

    /// <summary>Loads the certificate now if it is not loaded yet; false when that failed (the load logged why).</summary>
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
