using System.Net;
using System.Security.Cryptography;
using System.Security.Cryptography.X509Certificates;
using Tallora.StoreServer.Files;
using Tallora.StoreServer.Hosting;

namespace Tallora.StoreServer.Mail;

/// <summary>
/// The submission service's certificates: a certificate authority of its own, made at the first use
/// and kept in the data directory, and a server certificate for 127.0.0.1 and localhost issued by it.
/// Every file is 0600; the server certificate is issued anew when it is missing or near its end.
/// </summary>
internal static class SubmissionCertificates
{
    public const string AuthorityCertificateFile = "ca.crt";
    private const string AuthorityKeyFile = "ca.key";
    private const string ServerCertificateFile = "server.crt";
    private const string ServerKeyFile = "server.key";

    // How long before its end a certificate is replaced.
    private static readonly TimeSpan RenewalMargin = TimeSpan.FromDays(30);

    /// <summary>
    /// Readies the certificates' folder at start and loads nothing yet: the certificates are loaded, or made
    /// and renewed, when the service is first used (the endpoint read, or a handshake). An app that never
    /// sends mail thus never loads a cryptography library for it. A load that fails is logged, and the
    /// handshake that needed it fails; the next use tries again.
    /// </summary>
    public static SubmissionCertificateSource Prepare(string folder, TimeProvider clock, ILogger log)
    {
        PrivateFiles.CreateFolder(folder);
        return SubmissionCertificateSource.OnFirstUse(folder, clock, log);
    }

    /// <summary>Loads or makes the certificates in <paramref name="folder"/>; returns the server certificate with its key.</summary>
    public static X509Certificate2 LoadOrCreate(string folder, TimeProvider clock)
    {
        PrivateFiles.CreateFolder(folder);
        var now = clock.GetUtcNow();
        using var authority = LoadPair(folder, AuthorityCertificateFile, AuthorityKeyFile) is { } stored && stored.NotAfter > now + RenewalMargin
            ? stored
            : CreateAuthority(folder, now);
        if (LoadPair(folder, ServerCertificateFile, ServerKeyFile) is { } server && server.NotAfter > now + RenewalMargin
            && server.Issuer == authority.Subject && Verifies(server, authority))
            return Reloaded(server);
        return Reloaded(IssueServer(folder, authority, now));
    }

    /// <summary>As <see cref="LoadOrCreate"/>, with a log line when it fails.</summary>
    public static X509Certificate2 LoadLogged(string folder, TimeProvider clock, ILogger log)
    {
        try
        {
            return LoadOrCreate(folder, clock);
        }
        catch (Exception e)
        {
            log.LogError("The mail certificates in {Folder} cannot be loaded, so STARTTLS was refused: {Cause}", folder,
                e is IOException or UnauthorizedAccessException ? DataFolders.Cause(e) : e.Message);
            throw;
        }
    }

    private static X509Certificate2? LoadPair(string folder, string certificateFile, string keyFile)
    {
        var certificate = Path.Combine(folder, certificateFile);
        var key = Path.Combine(folder, keyFile);
        if (!File.Exists(certificate) || !File.Exists(key)) return null;
        try
        {
            return X509Certificate2.CreateFromPemFile(certificate, key);
        }
        catch (CryptographicException)
        {
            // A damaged pair is made anew; the files are only this service's own.
            return null;
        }
    }

    private static X509Certificate2 CreateAuthority(string folder, DateTimeOffset now)
    {
        // P-256 keys are made in an instant, so a first start costs no noticeable time.
        using var key = ECDsa.Create(ECCurve.NamedCurves.nistP256);
        var request = new CertificateRequest("CN=Tallora store server mail CA", key, HashAlgorithmName.SHA256);
        request.CertificateExtensions.Add(new X509BasicConstraintsExtension(true, true, 0, true));
        request.CertificateExtensions.Add(new X509KeyUsageExtension(X509KeyUsageFlags.KeyCertSign | X509KeyUsageFlags.CrlSign, true));
        request.CertificateExtensions.Add(new X509SubjectKeyIdentifierExtension(request.PublicKey, false));
        var authority = request.CreateSelfSigned(now.AddMinutes(-5), now.AddYears(10));
        Write(folder, AuthorityCertificateFile, authority.ExportCertificatePem());
        Write(folder, AuthorityKeyFile, key.ExportPkcs8PrivateKeyPem());
        return authority;
    }

    private static X509Certificate2 IssueServer(string folder, X509Certificate2 authority, DateTimeOffset now)
    {
        using var key = ECDsa.Create(ECCurve.NamedCurves.nistP256);
        var request = new CertificateRequest("CN=localhost", key, HashAlgorithmName.SHA256);
        var names = new SubjectAlternativeNameBuilder();
        names.AddDnsName("localhost");
        names.AddIpAddress(IPAddress.Loopback);
        request.CertificateExtensions.Add(names.Build());
        request.CertificateExtensions.Add(new X509BasicConstraintsExtension(false, false, 0, true));
        request.CertificateExtensions.Add(new X509KeyUsageExtension(X509KeyUsageFlags.DigitalSignature, true));
        request.CertificateExtensions.Add(new X509EnhancedKeyUsageExtension([new Oid("1.3.6.1.5.5.7.3.1")], false));
        request.CertificateExtensions.Add(X509AuthorityKeyIdentifierExtension.CreateFromCertificate(authority, true, false));
        using var issued = request.Create(authority, now.AddMinutes(-5), now.AddYears(1), RandomNumberGenerator.GetBytes(16));
        Write(folder, ServerCertificateFile, issued.ExportCertificatePem());
        Write(folder, ServerKeyFile, key.ExportPkcs8PrivateKeyPem());
        return issued.CopyWithPrivateKey(key);
    }

    private static bool Verifies(X509Certificate2 server, X509Certificate2 authority)
    {
        using var chain = new X509Chain();
        chain.ChainPolicy.TrustMode = X509ChainTrustMode.CustomRootTrust;
        chain.ChainPolicy.CustomTrustStore.Add(authority);
        chain.ChainPolicy.RevocationMode = X509RevocationMode.NoCheck;
        return chain.Build(server);
    }

    // A key loaded from PEM is ephemeral, which SslStream on Linux accepts only after a round trip through PKCS#12.
    private static X509Certificate2 Reloaded(X509Certificate2 certificate)
    {
        using (certificate)
            return X509CertificateLoader.LoadPkcs12(certificate.Export(X509ContentType.Pkcs12), null);
    }

    // Written to a 0600 temporary file and moved into place, so that a crash leaves no half-written key.
    private static void Write(string folder, string name, string pem)
    {
        var path = Path.Combine(folder, name);
        var temporary = path + $".{Guid.NewGuid():N}.tmp";
        using (var stream = new FileStream(temporary, PrivateFiles.NewFile()))
        using (var writer = new StreamWriter(stream))
            writer.Write(pem);
        File.Move(temporary, path, overwrite: true);
    }
}
