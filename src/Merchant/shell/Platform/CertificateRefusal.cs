using System.Net.Security;
using System.Security.Cryptography.X509Certificates;

namespace Tallora.Merchant.Shell.Platform;

/// <summary>
/// Why a server certificate is refused, in words a log reader can act on: another host name, out of
/// its validity, self-signed, or not issued by a trusted authority.
/// </summary>
public static class CertificateRefusal
{
    /// <summary>The reason, or null when <paramref name="errors"/> holds none.</summary>
    /// <param name="certificate">The server's certificate.</param>
    /// <param name="chain">The chain as it was built (the system's, or one with the extra authorities).</param>
    /// <param name="errors">The errors the TLS stack found.</param>
    public static string? Describe(X509Certificate? certificate, X509Chain? chain, SslPolicyErrors errors)
    {
        if (errors == SslPolicyErrors.None) return null;
        if (certificate is null || errors.HasFlag(SslPolicyErrors.RemoteCertificateNotAvailable)) return "the server sent no certificate";
        if (errors.HasFlag(SslPolicyErrors.RemoteCertificateNameMismatch)) return "the certificate is for another host name";
        var statuses = chain?.ChainStatus.Aggregate(X509ChainStatusFlags.NoError, (all, s) => all | s.Status) ?? X509ChainStatusFlags.NoError;
        if (statuses.HasFlag(X509ChainStatusFlags.NotTimeValid)) return "the certificate has expired or is not valid yet";
        if (statuses.HasFlag(X509ChainStatusFlags.Revoked)) return "the certificate is revoked";
        if (certificate.Subject == certificate.Issuer) return "the certificate is self-signed";
        return "the certificate is not issued by a trusted authority";
    }

    /// <summary>The error text of a refused certificate.</summary>
    public static string Text(string host, string reason) => $"The certificate of {host} was refused: {reason}";
}
