using System.Net.Security;
using System.Security.Cryptography;
using System.Security.Cryptography.X509Certificates;

namespace Tallora.Merchant.Shell.Platform;

/// <summary>
/// Extra certificate authorities to trust for one peer (a private registry or mail server), on top
/// of the system's store. A server certificate passes when the system accepts it, or when its only
/// fault is a chain that ends in one of these authorities; a wrong host name never passes.
/// </summary>
public sealed class TrustedCertificates : IDisposable
{
    private readonly X509Certificate2Collection _authorities;

    private TrustedCertificates(X509Certificate2Collection authorities) => _authorities = authorities;

    /// <summary>How many authorities the file held.</summary>
    public int Count => _authorities.Count;

    /// <summary>
    /// Reads the PEM file of one or more authorities. Throws <see cref="IOException"/> with a
    /// message that names the file and the setting when it cannot be read or holds no certificate.
    /// </summary>
    public static TrustedCertificates Load(string pemPath, string settingKey)
    {
        var authorities = new X509Certificate2Collection();
        try
        {
            authorities.ImportFromPemFile(pemPath);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or CryptographicException)
        {
            throw new IOException($"The certificate file {pemPath} of {settingKey} could not be read: {e.Message}", e);
        }

        if (authorities.Count == 0)
            throw new IOException($"The certificate file {pemPath} of {settingKey} holds no PEM certificate.");
        return new TrustedCertificates(authorities);
    }

    /// <summary>The server-certificate check, in the shape of <see cref="RemoteCertificateValidationCallback"/>.</summary>
    public bool Validate(object sender, X509Certificate? certificate, X509Chain? chain, SslPolicyErrors errors)
    {
        if (errors == SslPolicyErrors.None) return true;
        // Only an unknown issuer can be mended here; a name mismatch or a missing certificate stays fatal.
        if (errors != SslPolicyErrors.RemoteCertificateChainErrors || certificate is null || _authorities.Count == 0)
        {
            Refusal = CertificateRefusal.Describe(certificate, chain, errors);
            return false;
        }

        using var leaf = X509CertificateLoader.LoadCertificate(certificate.GetRawCertData());
        using var custom = new X509Chain();
        custom.ChainPolicy.TrustMode = X509ChainTrustMode.CustomRootTrust;
        custom.ChainPolicy.CustomTrustStore.AddRange(_authorities);
        custom.ChainPolicy.RevocationMode = X509RevocationMode.NoCheck;
        if (chain is not null)
            foreach (var element in chain.ChainElements)
                custom.ChainPolicy.ExtraStore.Add(element.Certificate);
        if (custom.Build(leaf)) return true;
        Refusal = CertificateRefusal.Describe(certificate, custom, errors);
        return false;
    }

    /// <summary>
    /// The check for a peer reached at <paramref name="host"/>: its certificate must name that host,
    /// whatever name the TLS stack was given. (An HTTP request with its own Host header has the stack
    /// check that header's name instead, which is not the peer connected to.)
    /// </summary>
    public RemoteCertificateValidationCallback For(string host) => (sender, certificate, chain, errors) =>
    {
        errors &= ~SslPolicyErrors.RemoteCertificateNameMismatch;
        if (certificate is not null && !Names(certificate, host)) errors |= SslPolicyErrors.RemoteCertificateNameMismatch;
        return Validate(sender, certificate, chain, errors);
    };

    private static bool Names(X509Certificate certificate, string host)
    {
        using var leaf = X509CertificateLoader.LoadCertificate(certificate.GetRawCertData());
        return leaf.MatchesHostname(host);
    }

    /// <summary>No extra authority: the system store alone decides, and a refusal's reason is kept all the same.</summary>
    public static TrustedCertificates SystemOnly() => new(new X509Certificate2Collection());

    /// <summary>Why the last certificate that <see cref="Validate"/> refused was refused; null while none was.</summary>
    public string? Refusal { get; private set; }

    /// <inheritdoc />
    public void Dispose()
    {
        foreach (var authority in _authorities) authority.Dispose();
    }
}
