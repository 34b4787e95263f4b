using System.Net;
using System.Security.Cryptography;
using System.Security.Cryptography.X509Certificates;

namespace Tallora.Merchant.Tests.Support;

/// <summary>A throwaway certificate authority that issues server certificates for loopback tests.</summary>
public sealed class TestCertificates : IDisposable
{
    private readonly RSA _key = RSA.Create(2048);

    public TestCertificates(string name = "Tallora Test CA")
    {
        var request = new CertificateRequest($"CN={name}", _key, HashAlgorithmName.SHA256, RSASignaturePadding.Pkcs1);
        request.CertificateExtensions.Add(new X509BasicConstraintsExtension(true, false, 0, true));
        request.CertificateExtensions.Add(new X509KeyUsageExtension(X509KeyUsageFlags.KeyCertSign | X509KeyUsageFlags.CrlSign, true));
        request.CertificateExtensions.Add(new X509SubjectKeyIdentifierExtension(request.PublicKey, false));
        Authority = request.CreateSelfSigned(DateTimeOffset.UtcNow.AddDays(-1), DateTimeOffset.UtcNow.AddDays(30));
    }

    public X509Certificate2 Authority { get; }

    /// <summary>Writes the authority as PEM into <paramref name="path"/> and returns the path.</summary>
    public string WriteAuthorityPem(string path)
    {
        File.WriteAllText(path, Authority.ExportCertificatePem());
        return path;
    }

    /// <summary>A server certificate with its private key for the given DNS names and loopback addresses.</summary>
    public X509Certificate2 IssueServer(string[] dnsNames, params IPAddress[] addresses) =>
        IssueServer(dnsNames, addresses, DateTimeOffset.UtcNow.AddHours(-1), DateTimeOffset.UtcNow.AddDays(7), selfSigned: false);

    private X509Certificate2 IssueServer(string[] dnsNames, IPAddress[] addresses, DateTimeOffset notBefore, DateTimeOffset notAfter, bool selfSigned)
    {
        using var key = RSA.Create(2048);
        var request = new CertificateRequest($"CN={(dnsNames.Length > 0 ? dnsNames[0] : addresses[0].ToString())}", key, HashAlgorithmName.SHA256, RSASignaturePadding.Pkcs1);
        var names = new SubjectAlternativeNameBuilder();
        foreach (var dns in dnsNames) names.AddDnsName(dns);
        foreach (var address in addresses) names.AddIpAddress(address);
        request.CertificateExtensions.Add(names.Build());
        request.CertificateExtensions.Add(new X509BasicConstraintsExtension(false, false, 0, true));
        request.CertificateExtensions.Add(new X509KeyUsageExtension(X509KeyUsageFlags.DigitalSignature | X509KeyUsageFlags.KeyEncipherment, true));
        request.CertificateExtensions.Add(new X509EnhancedKeyUsageExtension([new Oid("1.3.6.1.5.5.7.3.1")], false));
        if (selfSigned)
        {
            using var own = request.CreateSelfSigned(notBefore, notAfter);
            return X509CertificateLoader.LoadPkcs12(own.Export(X509ContentType.Pfx), null);
        }
        request.CertificateExtensions.Add(X509AuthorityKeyIdentifierExtension.CreateFromCertificate(Authority, true, false));
        var serial = RandomNumberGenerator.GetBytes(12);
        using var issued = request.Create(Authority, notBefore, notAfter, serial);
        using var withKey = issued.CopyWithPrivateKey(key);
        // An exported and reloaded key works for a server on every platform (an ephemeral one may not).
        return X509CertificateLoader.LoadPkcs12(withKey.Export(X509ContentType.Pfx), null);
    }

    /// <summary>A loopback server certificate with the given fault.</summary>
    public X509Certificate2 IssueWith(CertificateFault fault)
    {
        if (fault == CertificateFault.SelfSigned)
            return IssueServer(["localhost"], [IPAddress.Loopback], DateTimeOffset.UtcNow.AddHours(-1), DateTimeOffset.UtcNow.AddDays(7), selfSigned: true);
        if (fault == CertificateFault.Expired)
            return IssueServer(["localhost"], [IPAddress.Loopback], DateTimeOffset.UtcNow.AddHours(-23), DateTimeOffset.UtcNow.AddHours(-1), selfSigned: false);
        if (fault != CertificateFault.OtherAuthority)
            return fault == CertificateFault.OtherHostName ? IssueServer(["server.other.test"]) : IssueLoopback();
        using var other = new TestCertificates("Another CA");
        return other.IssueLoopback();
    }

    /// <summary>The authority's PEM file as the client is given it for <paramref name="fault"/>: none when it is not to be trusted.</summary>
    public string? TrustedPemFor(CertificateFault fault, string path) => fault == CertificateFault.NoExtraAuthority ? null : WriteAuthorityPem(path);

    /// <summary>A certificate for localhost and 127.0.0.1.</summary>
    public X509Certificate2 IssueLoopback() => IssueServer(["localhost"], IPAddress.Loopback);

    public void Dispose()
    {
        Authority.Dispose();
        _key.Dispose();
    }
}
