/*
 * Checks when the submission service creates its authority and server certificate, and when it
 * replaces them. Reading Server.Submission counts as the first use: it leaves the four files in
 * the data directory's mail folder, so the tests inspect or spoil files only at chosen points
 * around that read. SignIn then acts as a mail client that trusts nothing but the authority file
 * and returns the certificate shown in the handshake. RestartAsync makes the next read of the
 * endpoint start from what lies on disk.
 */
using System.Security.Cryptography.X509Certificates;
using MailKit.Net.Smtp;
using MailKit.Security;
using Tallora.StoreServer.Mail;
using Tallora.StoreServer.Tests.Support;

namespace Tallora.StoreServer.Tests.Mail;

/// <summary>
/// The service's certificates are loaded, made or replaced at the first use, never at start: the authority
/// a client reads after the endpoint is the one the handshake proves.
/// </summary>
public class SubmissionCertificateTests
{
    /// <summary>
    /// The argument has to be an endpoint already read from the server, and that read has made the
    /// files by then.
    /// </summary>
    private static string Folder(SubmissionEndpoint endpoint) => Path.GetDirectoryName(endpoint.AuthorityCertificatePath)!;

    // Reads the authority first, as a client does, then asks for STARTTLS and logs in; returns the certificate the server showed.
    private static X509Certificate2 SignIn(SubmissionEndpoint endpoint, TimeProvider clock)
    {
        using var authority = X509CertificateLoader.LoadCertificateFromFile(endpoint.AuthorityCertificatePath);
        // Set inside the callback. If the callback refuses, Connect throws, so the return is
        // reached only with a value.
        X509Certificate2? shown = null;
        using var client = new SmtpClient { Timeout = 20_000 };
        // The system does not know this authority, so chain errors are expected and judged again
        // below; a wrong host name is refused at once.
        client.ServerCertificateValidationCallback = (_, certificate, _, errors) =>
        {
            if (errors.HasFlag(System.Net.Security.SslPolicyErrors.RemoteCertificateNameMismatch)) return false;
            // Loaded anew from the raw bytes, so the result does not depend on the handshake's own
            // object once the client is disposed.
            shown = X509CertificateLoader.LoadCertificate(certificate!.GetRawCertData());
            using var chain = new X509Chain();
            // Only the authority added next counts as a root; the machine's own trusted roots play
            // no part.
            chain.ChainPolicy.TrustMode = X509ChainTrustMode.CustomRootTrust;
            chain.ChainPolicy.CustomTrustStore.Add(authority);
            chain.ChainPolicy.RevocationMode = X509RevocationMode.NoCheck;
            // Validity is judged by the test's clock. With real time, a certificate issued almost
            // ten years ahead would not be valid yet.
            chain.ChainPolicy.VerificationTime = clock.GetUtcNow().UtcDateTime;
            return chain.Build(shown);
        };
        // StartTls makes the upgrade compulsory: the connection fails if the server does not offer
        // it, so the password never goes out in clear.
        client.Connect(endpoint.Host, endpoint.Port, SecureSocketOptions.StartTls);
        client.Authenticate(endpoint.Account.UserName, endpoint.Account.Password);
        client.Disconnect(true);
        return shown!;
    }

    [Fact]
    public async Task A_start_makes_no_certificate_and_the_first_reader_of_the_endpoint_finds_them_made()
    {
        await using var store = await TestStore.StartAsync(submission: true);
        var folder = Path.Combine(store.DataDirectory, "mail");
        Assert.True(Directory.Exists(folder));
        // Must come before the endpoint is read, since that read creates the files.
        Assert.Empty(Directory.GetFiles(folder));

        var endpoint = store.Server.Submission!;
        // Sorted, because the file system promises no order. The list is exact, so a leftover
        // temporary file would fail the test too.
        Assert.Equal(["ca.crt", "ca.key", "server.crt", "server.key"], Directory.GetFiles(folder).Select(f => Path.GetFileName(f)).Order().ToArray());
        using var shown = SignIn(endpoint, TimeProvider.System);
        using var stored = X509Certificate2.CreateFromPem(File.ReadAllText(Path.Combine(folder, "server.crt")));
        Assert.Equal(stored.Thumbprint, shown.Thumbprint);
    }

    [Fact]
    public async Task A_server_certificate_of_another_authority_is_replaced_at_the_first_use()
    {
        // Two stores give two separate authorities, each with a server certificate of its own.
        await using var other = await TestStore.StartAsync(submission: true);
        await using var store = await TestStore.StartAsync(submission: true);
        var folder = Folder(store.Server.Submission!);
        // Certificate and key are copied together, so the pair matches and only its issuer is
        // wrong.
        foreach (var name in new[] { "server.crt", "server.key" })
            File.Copy(Path.Combine(Folder(other.Server.Submission!), name), Path.Combine(folder, name), overwrite: true);
        var foreign = File.ReadAllText(Path.Combine(folder, "server.crt"));

        await store.RestartAsync();
        // Nothing is loaded, checked or written at start.
        Assert.Equal(foreign, File.ReadAllText(Path.Combine(folder, "server.crt")));

        // Succeeds only with a certificate from this store's own authority, as SignIn trusts no
        // other.
        using var shown = SignIn(store.Server.Submission!, TimeProvider.System);
        var issued = File.ReadAllText(Path.Combine(folder, "server.crt"));
        Assert.NotEqual(foreign, issued);
        using var stored = X509Certificate2.CreateFromPem(issued);
        Assert.Equal(stored.Thumbprint, shown.Thumbprint);
        // A second sign-in gets the same certificate: the replacement happens once, not at every
        // use.
        using var again = SignIn(store.Server.Submission!, TimeProvider.System);
        Assert.Equal(shown.Thumbprint, again.Thumbprint);
    }

    /// <summary>
    /// Each value spoils only ca.crt or its remaining time; the authority's key file stays where it
    /// is.
    /// </summary>
    public enum AuthorityFault
    {
        NearItsEnd,
        Damaged,
        Missing,
    }

    [Theory]
    [InlineData(AuthorityFault.NearItsEnd)]
    [InlineData(AuthorityFault.Damaged)]
    [InlineData(AuthorityFault.Missing)]
    public async Task An_authority_that_must_be_replaced_is_replaced_before_a_client_reads_it(AuthorityFault fault)
    {
        var clock = new ManualClock(DateTimeOffset.UtcNow);
        await using var store = await TestStore.StartAsync(clock: clock, submission: true);
        var path = store.Server.Submission!.AuthorityCertificatePath;
        var first = File.ReadAllText(path);
        switch (fault)
        {
            case AuthorityFault.NearItsEnd:
                // Moves the clock 3,630 days on, 20 days short of ten years of 365 days, where the
                // authority must already count as too near its end.
                clock.Advance(TimeSpan.FromDays(10 * 365 - 20));
                break;
            case AuthorityFault.Damaged:
                // The PEM markers are right but the content is not, so a check for the file or its
                // markers alone would not notice.
                File.WriteAllText(path, "-----BEGIN CERTIFICATE-----\nnot a certificate\n-----END CERTIFICATE-----\n");
                break;
            case AuthorityFault.Missing:
                File.Delete(path);
                break;
        }

        await store.RestartAsync();
        // The client's order: the endpoint first, then the authority's file it names.
        var renewed = File.ReadAllText(store.Server.Submission!.AuthorityCertificatePath);
        Assert.NotEqual(first, renewed);
        using var authority = X509Certificate2.CreateFromPem(renewed);
        // Measured on the moved clock, so the old authority could not pass even if it were still
        // valid for a few weeks.
        Assert.True(authority.NotAfter > clock.GetUtcNow().AddYears(9));

        using var shown = SignIn(store.Server.Submission!, clock);
        // SignIn has already proved the chain against the file on disk; this ties the certificate
        // to the authority read earlier, so no second replacement came in between.
        Assert.Equal(authority.Subject, shown.Issuer);
    }
}
