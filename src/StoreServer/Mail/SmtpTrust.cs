using System.Net.Security;
using System.Security.Cryptography;
using System.Security.Cryptography.X509Certificates;

namespace Tallora.StoreServer.Mail;

/// <summary>
/// Which mail server certificates the server accepts: those the system accepts, and those whose only fault is a chain
/// that ends in one of the configured extra authorities (a private mail server's). A wrong host name never passes.
/// </summary>
internal sealed class SmtpTrust
{
    private readonly X509Certificate2Collection authorities;

    private SmtpTrust(X509Certificate2Collection authorities) => this.authorities = authorities;

    /// <summary>
    /// Reads the PEM file of one or more authorities (none when <paramref name="pemPath"/> is null); throws
    /// <see cref="StoreServerStartupException"/> naming the file and the setting when it cannot be read or holds no certificate.
    /// </summary>
    public static SmtpTrust Load(string? pemPath)
    {
        var authorities = new X509Certificate2Collection();
        if (pemPath is null)
        {
            return new SmtpTrust(authorities);
        }

        try
        {
            authorities.ImportFromPemFile(pemPath);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or CryptographicException)
        {
            throw new StoreServerStartupException($"The certificate file {pemPath} of Server:Smtp:TrustedCertificate cannot be read: {e.Message}", e);
        }

        return authorities.Count > 0
            ? new SmtpTrust(authorities)
            : throw new StoreServerStartupException($"The certificate file {pemPath} of Server:Smtp:TrustedCertificate holds no PEM certificate.");
    }

    /// <summary>The server-certificate check, in the shape of <see cref="RemoteCertificateValidationCallback"/>.</summary>
    public bool Validate(object sender, X509Certificate? certificate, X509Chain? chain, SslPolicyErrors errors)
    {
        if (errors == SslPolicyErrors.None)
        {
            return true;
        }

        // Only an unknown issuer can be mended here; a name mismatch or a missing certificate stays fatal.
        if (errors != SslPolicyErrors.RemoteCertificateChainErrors || certificate is null || authorities.Count == 0)
        {
            return false;
        }

        using var leaf = X509CertificateLoader.LoadCertificate(certificate.GetRawCertData());
        using var custom = new X509Chain();
        custom.ChainPolicy.TrustMode = X509ChainTrustMode.CustomRootTrust;
        custom.ChainPolicy.CustomTrustStore.AddRange(authorities);
        custom.ChainPolicy.RevocationMode = X509RevocationMode.NoCheck;
        if (chain is not null)
        {
            foreach (var element in chain.ChainElements)
            {
                custom.ChainPolicy.ExtraStore.Add(element.Certificate);
            }
        }

        return custom.Build(leaf);
    }
}
