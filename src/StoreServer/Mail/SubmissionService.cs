using System.Net;
using System.Security.Cryptography;
using System.Security.Cryptography.X509Certificates;
using System.Text;
using SmtpServer;
using SmtpServer.Authentication;
using SmtpServer.Net;
using SmtpServerHost = SmtpServer.SmtpServer;

namespace Tallora.StoreServer.Mail;

/// <summary>
/// An SMTP submission service on 127.0.0.1: STARTTLS with the given certificate, AUTH required and
/// offered only once the connection is secure, one login, and each accepted message written into an
/// outbox folder as an .eml file (0600).
/// </summary>
public sealed class SubmissionService : IAsyncDisposable
{
    private readonly SmtpServerHost _server;
    private readonly Task _running;
    private readonly SubmissionCertificateSource _certificate;

    private SubmissionService(SmtpServerHost server, Task running, SubmissionCertificateSource certificate, int port)
    {
        _server = server;
        _running = running;
        _certificate = certificate;
        Port = port;
    }

    /// <summary>The port it listens on.</summary>
    public int Port { get; }

    /// <summary>
    /// Starts the service and returns once it accepts connections. It owns <paramref name="certificate"/> from then on.
    /// </summary>
    /// <param name="certificate">The server certificate with its private key.</param>
    /// <param name="account">The one login; its user name is the only sender accepted.</param>
    /// <param name="outbox">The folder the messages are written to.</param>
    /// <param name="port">The loopback port; 0 picks a free one.</param>
    /// <param name="log">Receives a line per accepted message.</param>
    /// <param name="limits">Message size, command line, connections per address and idle time; the defaults of <see cref="SubmissionOptions"/> when null.</param>
    public static Task<SubmissionService> StartAsync(X509Certificate2 certificate, SubmissionAccount account, string outbox, int port = 0,
        ILogger? log = null, SubmissionOptions? limits = null) =>
        StartAsync(SubmissionCertificateSource.Of(certificate), new Lazy<SubmissionAccount>(account), outbox, port, log, limits);

    /// <summary>
    /// Starts the service with a certificate that <paramref name="certificate"/> gives at the first handshake (it owns the
    /// source), and the login <paramref name="account"/> makes when it is first asked for.
    /// </summary>
    internal static async Task<SubmissionService> StartAsync(SubmissionCertificateSource certificate, Lazy<SubmissionAccount> account,
        string outbox, int port = 0, ILogger? log = null, SubmissionOptions? limits = null)
    {
        limits ??= new SubmissionOptions();
        var options = new SmtpServerOptionsBuilder()
            .ServerName("localhost")
            .MaxAuthenticationAttempts(3)
            // Strict: a message (or any line) past the size is refused with 552 and the session ends, rather than read on.
            .MaxMessageSize(limits.MaxMessageBytes, MaxMessageSizeHandling.Strict)
            .CommandWaitTimeout(limits.IdleTimeout)
            .Endpoint(endpoint => endpoint
                .Endpoint(new IPEndPoint(IPAddress.Loopback, port))
                .Certificate(certificate)
                .AuthenticationRequired(true)
                .AllowUnsecureAuthentication(false)
                .SessionTimeout(TimeSpan.FromMinutes(2)))
            .Build();

        var listening = new TaskCompletionSource<int>(TaskCreationOptions.RunContinuationsAsynchronously);
        var services = new SmtpServer.ComponentModel.ServiceProvider();
        services.Add(new GuardedListenerFactory(limits, started => listening.TrySetResult(started)));
        services.Add(new DelegatingUserAuthenticator((user, password) =>
            Matches(user, account.Value.UserName) & Matches(password, account.Value.Password)));
        services.Add(new SenderFilter(() => account.Value.UserName));
        services.Add(new OutboxMessageStore(outbox, log));

        var server = new SmtpServerHost(options, services);
        var running = server.StartAsync(CancellationToken.None);
        var started = await Task.WhenAny(listening.Task, running, Task.Delay(TimeSpan.FromSeconds(30)));
        if (started != listening.Task)
        {
            server.Shutdown();
            certificate.Dispose();
            var cause = running.IsFaulted ? running.Exception!.GetBaseException().Message : "it did not start listening";
            throw new StoreServerStartupException($"The mail submission service cannot listen on 127.0.0.1:{port}: {cause}.");
        }

        return new SubmissionService(server, running, certificate, await listening.Task);
    }

    /// <summary>A fresh login for <paramref name="sender"/> with a random password of 256 bits.</summary>
    public static SubmissionAccount NewAccount(string sender) =>
        new(sender, Convert.ToBase64String(RandomNumberGenerator.GetBytes(32)).TrimEnd('=').Replace('+', '-').Replace('/', '_'));

    /// <summary>Stops listening and ends the sessions.</summary>
    public async ValueTask DisposeAsync()
    {
        _server.Shutdown();
        try
        {
            await _running.WaitAsync(TimeSpan.FromSeconds(10));
        }
        catch (Exception e) when (e is OperationCanceledException or TimeoutException)
        {
        }
        _certificate.Dispose();
    }

    private static bool Matches(string given, string expected) =>
        CryptographicOperations.FixedTimeEquals(SHA256.HashData(Encoding.UTF8.GetBytes(given)), SHA256.HashData(Encoding.UTF8.GetBytes(expected)));
}
