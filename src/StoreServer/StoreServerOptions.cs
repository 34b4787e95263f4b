using Microsoft.Extensions.Logging;

namespace Tallora.StoreServer;

/// <summary>Settings of one store server instance, standalone or embedded in the desktop client.</summary>
public sealed class StoreServerOptions
{
    /// <summary>Folder that holds the database file and, by default, the mail outbox. Created when missing.</summary>
    public required string DataDirectory { get; init; }

    /// <summary>Addresses to listen on, separated by ";". Port 0 picks a free port.</summary>
    public string Urls { get; init; } = "http://127.0.0.1:0";

    /// <summary>Address put into links that the server mails (reset and activation); defaults to the address it listens on.</summary>
    public Uri? PublicAddress { get; init; }

    /// <summary>When on, new accounts stay inactive until the activation link mailed to them is opened.</summary>
    public bool RequireActivation { get; init; }

    /// <summary>SMTP server host for outgoing mail; when empty, mail is written to <see cref="OutboxDirectory"/>.</summary>
    public string? SmtpHost { get; init; }

    /// <summary>SMTP server port.</summary>
    public int SmtpPort { get; init; } = 587;

    /// <summary>
    /// PEM file of extra certificate authorities to trust for the SMTP server (a private one's), besides the system's.
    /// The connection is always upgraded with STARTTLS, and a server that does not offer it gets no mail.
    /// </summary>
    public string? SmtpTrustedCertificate { get; init; }

    /// <summary>SMTP login name; no login when empty.</summary>
    public string? SmtpUserName { get; init; }

    /// <summary>SMTP login password.</summary>
    public string? SmtpPassword { get; init; }

    /// <summary>Sender address of every mail the server sends.</summary>
    public string MailFrom { get; init; } = "tallora@localhost";

    /// <summary>Folder that receives mail as .eml files when no SMTP host is set; defaults to "outbox" in the data directory.</summary>
    public string? OutboxDirectory { get; init; }

    /// <summary>
    /// The SMTP submission service on 127.0.0.1 (STARTTLS, login required, accepted mail written to the outbox); off when null.
    /// </summary>
    public Mail.SubmissionOptions? Submission { get; init; }

    /// <summary>Connections held at once, in all and per client address, and the timeouts of idle connections and slow headers.</summary>
    public Hosting.ConnectionLimitOptions Connections { get; init; } = new();

    /// <summary>
    /// How long a stopping server goes on serving after "/readyz" has turned 503, before it closes its listener and lets
    /// the requests in flight finish. Behind a load balancer, longer than the balancer takes to see the 503 (its check
    /// interval times the failed checks it waits for), so that it has stopped sending requests before the listener closes.
    /// </summary>
    public TimeSpan StopGrace { get; init; } = TimeSpan.Zero;

    /// <summary>
    /// Whether "/metrics" answers with the server's metrics in Prometheus's text format: requests and latency per
    /// endpoint, the password hashing queue, database connections and refusals by limit. Off by default (the embedded
    /// server has no use for it); the standalone server turns it on unless Server:Metrics is false. Meant for a process
    /// that runs one server: meters are matched by name, so two servers of one process would each count both.
    /// </summary>
    public bool Metrics { get; init; }

    /// <summary>Endpoint of the identity registry web service; defaults to the server's own stand-in.</summary>
    public Uri? RegistryAddress { get; init; }

    /// <summary>Namespace of the registry's SOAP operations.</summary>
    public string RegistryNamespace { get; init; } = "http://tckimlik.nvi.gov.tr/WS";

    /// <summary>
    /// Where the data lives: empty for the SQLite file in <see cref="DataDirectory"/>; otherwise a PostgreSQL connection
    /// string ("Host=…;Database=…;Username=…;Password=…"), which several instances may share.
    /// </summary>
    public string? Database { get; init; }

    /// <summary>Failed sign-ins for one user name from one client address within <see cref="SignInWindow"/> before that client's further tries for the name are refused.</summary>
    public int MaxFailedSignIns { get; init; } = 5;

    /// <summary>Failed sign-ins for one user name from all addresses together within <see cref="SignInWindow"/> before every try for it is refused.</summary>
    public int MaxFailedSignInsPerName { get; init; } = 50;

    /// <summary>Failed sign-ins from one client address over all names within <see cref="SignInWindow"/> before its further tries are refused.</summary>
    public int MaxFailedSignInsPerClient { get; init; } = 20;

    /// <summary>Time window over which failed sign-ins are counted.</summary>
    public TimeSpan SignInWindow { get; init; } = TimeSpan.FromMinutes(15);

    /// <summary>Sign-in requests (both login forms) one client address may send per minute; more get 429.</summary>
    public int SignInRequestsPerMinute { get; init; } = 20;

    /// <summary>Registration requests (both forms) one client address may send per hour; more get 429.</summary>
    public int RegistrationsPerHour { get; init; } = 10;

    /// <summary>Recovery requests (the exchange and the browser page's posts) one client address may send per hour; more get 429.</summary>
    public int RecoveryRequestsPerHour { get; init; } = 10;

    /// <summary>Unused reset links an account may hold at once; a further request mails nothing until one is used or expires.</summary>
    public int MaxLiveResetLinks { get; init; } = 3;

    /// <summary>
    /// Addresses of reverse proxies or load balancers whose X-Forwarded-For header names the real client. Requests from
    /// any other address count against their own address, whatever they claim.
    /// </summary>
    public IReadOnlyList<System.Net.IPAddress> TrustedProxies { get; init; } = [];

    /// <summary>PBKDF2 iterations for new password hashes; stored with each hash, so raising it later is safe.</summary>
    public int PasswordHashIterations { get; init; } = 600_000;

    /// <summary>Clock used for sessions, links and the sign-in limit.</summary>
    public TimeProvider Clock { get; init; } = TimeProvider.System;

    /// <summary>
    /// Adjusts the server's logging after its defaults: information and up, every line to standard error, never to
    /// standard output. Change the level here, or call ClearProviders and add your own providers.
    /// </summary>
    public Action<ILoggingBuilder>? ConfigureLogging { get; init; }
}
