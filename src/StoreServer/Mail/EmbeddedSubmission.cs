using Tallora.StoreServer.Hosting;

namespace Tallora.StoreServer.Mail;

/// <summary>
/// Starts the server's submission service from its options: the certificates kept in "mail/" of the
/// data directory, a fresh login, and the outbox as the place the messages go.
/// </summary>
/// <remarks>
/// Its port is known at once, but what needs the cryptography library waits for first use: the
/// endpoint's first reader, or the first handshake or login attempt, loads (or makes) the
/// certificates and the login's random password. A client reads the authority's file only after
/// reading the endpoint, so it always finds the authority the handshake will prove. An app that
/// never sends mail never loads the library.
/// </remarks>
internal static class EmbeddedSubmission
{
    /// <summary>The folder, inside the data directory, of the service's certificate authority and certificate.</summary>
    public const string CertificateFolder = "mail";

    public static async Task<(SubmissionService Service, Lazy<SubmissionEndpoint> Endpoint)> StartAsync(StoreServerOptions options, string dataDirectory,
        ILogger log)
    {
        var settings = options.Submission!;
        var folder = Path.Combine(dataDirectory, CertificateFolder);
        var outbox = DataFolders.Prepare(options.OutboxDirectory ?? Path.Combine(dataDirectory, "outbox"), "mail outbox directory");
        SubmissionCertificateSource certificate;
        try
        {
            certificate = SubmissionCertificates.Prepare(folder, options.Clock, log);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new StoreServerStartupException($"The mail certificates in {folder} cannot be written: {DataFolders.Cause(e)}.", e);
        }

        var account = new Lazy<SubmissionAccount>(() => SubmissionService.NewAccount(settings.Sender));
        var service = await SubmissionService.StartAsync(certificate, account, outbox, settings.Port, log, settings);
        log.LogInformation("Mail submission service listening on 127.0.0.1:{Port} (STARTTLS, login required); accepted mail goes to {Outbox}",
            service.Port, outbox);
        var endpoint = new Lazy<SubmissionEndpoint>(() =>
        {
            // A failure is logged; the handshake then tries again, and the client reports what it meets.
            certificate.TryLoad();
            return new SubmissionEndpoint("127.0.0.1", service.Port, Path.Combine(folder, SubmissionCertificates.AuthorityCertificateFile),
                account.Value, settings.Recipient);
        });
        return (service, endpoint);
    }
}
