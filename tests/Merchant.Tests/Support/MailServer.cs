using System.Security.Cryptography.X509Certificates;
using Tallora.StoreServer.Mail;

namespace Tallora.Merchant.Tests.Support;

/// <summary>
/// The store server's SMTP submission service (SmtpServer, in-process) on a free loopback port with
/// a certificate the test chooses, one login, and an outbox in a temp folder of its own.
/// </summary>
public sealed class MailServer : IAsyncDisposable
{
    private readonly SubmissionService _service;
    private readonly DirectoryInfo _outbox;

    private MailServer(SubmissionService service, DirectoryInfo outbox, SubmissionAccount account)
    {
        _service = service;
        _outbox = outbox;
        Account = account;
    }

    public int Port => _service.Port;
    public SubmissionAccount Account { get; }
    public string Outbox => _outbox.FullName;

    /// <summary>The .eml files written so far, oldest first.</summary>
    public IReadOnlyList<string> Messages => Directory.GetFiles(Outbox, "*.eml").Order().ToArray();

    public static async Task<MailServer> StartAsync(X509Certificate2 certificate, string sender = "shop@example.test")
    {
        var outbox = Directory.CreateTempSubdirectory("tallora-outbox-");
        var account = SubmissionService.NewAccount(sender);
        return new MailServer(await SubmissionService.StartAsync(certificate, account, outbox.FullName), outbox, account);
    }

    public async ValueTask DisposeAsync()
    {
        await _service.DisposeAsync();
        try { _outbox.Delete(true); } catch (IOException) { }
    }
}
