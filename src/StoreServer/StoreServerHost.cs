using Microsoft.AspNetCore.Connections;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.AspNetCore.Http.Features;
using Microsoft.Extensions.Logging.Console;
using Tallora.StoreServer.Accounts;
using Tallora.StoreServer.Characters;
using Tallora.StoreServer.Hosting;
using Tallora.StoreServer.Http;
using Tallora.StoreServer.Identity;
using Tallora.StoreServer.Mail;
using Tallora.StoreServer.Products;
using Tallora.StoreServer.Profile;
using Tallora.StoreServer.Storage;

namespace Tallora.StoreServer;

/// <summary>Starts store servers, standalone or inside the desktop client.</summary>
public static class StoreServerHost
{
    /// <summary>File name of the database inside the data directory.</summary>
    public const string DatabaseFileName = "tallora-store.db";

    /// <summary>
    /// Starts a server with the given options and returns once it accepts requests. Nothing is written to standard output:
    /// log lines go to standard error unless <see cref="StoreServerOptions.ConfigureLogging"/> replaces that provider.
    /// </summary>
    /// <exception cref="StoreServerStartupException">
    /// The server cannot start: an unusable setting, data directory, outbox or database, or an address it cannot listen on.
    /// The message is one sentence naming the setting or file and the cause; nothing was deleted or moved.
    /// </exception>
    public static async Task<RunningStoreServer> StartAsync(StoreServerOptions options, CancellationToken ct = default)
    {
        ArgumentNullException.ThrowIfNull(options);
        try
        {
            return await StartCheckedAsync(options, ct);
        }
        catch (Exception e) when (e is not (StoreServerStartupException or OperationCanceledException))
        {
            // Whatever was not foreseen still reaches the caller as the one exception type, with the fault's first sentence.
            var first = e.Message.Split(['\n', '.'], 2)[0].Trim();
            throw new StoreServerStartupException($"The store server could not start: {first}.", e);
        }
    }

    private static async Task<RunningStoreServer> StartCheckedAsync(StoreServerOptions options, CancellationToken ct)
    {
        OptionsCheck.Validate(options);
        var dataDirectory = DataFolders.Prepare(options.DataDirectory, "store data directory");
        var databasePath = Path.Combine(dataDirectory, DatabaseFileName);
        var outbox = string.IsNullOrWhiteSpace(options.SmtpHost)
            ? Path.GetFullPath(options.OutboxDirectory ?? Path.Combine(dataDirectory, "outbox"))
            : null;

        // An empty builder, not a slim one: the embedding process's settings files and variables must not reconfigure
        // this server, so none are read (nor watched), and only what it serves with is added.
        var builder = WebApplication.CreateEmptyBuilder(new WebApplicationOptions
        {
            Args = [],
            EnvironmentName = Environments.Production,
            ContentRootPath = AppContext.BaseDirectory,
        });
        builder.Configuration.Sources.Clear();
        builder.Configuration.AddInMemoryCollection();
        builder.WebHost.UseKestrelCore();
        builder.Services.AddRoutingCore();
        builder.WebHost.UseUrls(options.Urls);
        builder.WebHost.ConfigureKestrel(kestrel =>
        {
            kestrel.AddServerHeader = false;
            kestrel.Limits.MaxRequestBodySize = 1 << 20;
            ConnectionLimits.ApplyTimeouts(kestrel, options.Connections);
        });
        ConnectionLimits.AddBoundedTransport(builder.Services, options.Connections);
        ConfigureLogging(builder.Logging, options);
        builder.Services.AddSingleton<IHostLifetime, EmbeddedLifetime>();
        StoreDatabase database = string.IsNullOrWhiteSpace(options.Database) ? new SqliteDatabase(databasePath) : new PostgresDatabase(options.Database);
        builder.Services.AddStoreServices(options, database, outbox);

        var app = builder.Build();
        database.Metrics = app.Services.GetRequiredService<StoreMetrics>();
        if (options.Metrics)
        {
            app.MapPrometheusScrapingEndpoint("/metrics");
        }

        app.UseStorePipeline();
        app.MapAccountsApi();
        app.MapProfileApi();
        app.MapIdentityApi();
        app.MapProductsApi();
        app.MapCharactersApi();
        app.MapRegistryStandInApi();
        app.MapHealthApi();
        app.MapOpenApi(StoreOpenApi.Path);

        try
        {
            await app.Services.GetRequiredService<StoreDatabase>().InitializeAsync(ct);
            if (outbox is not null)
            {
                // After the database, so a server that refuses its database leaves no new folder behind.
                DataFolders.Prepare(outbox, "mail outbox directory");
            }

            await ListenAsync(app, options, ct);
        }
        catch
        {
            await app.DisposeAsync();
            throw;
        }

        var baseAddress = ListeningAddress(app);
        app.Services.GetRequiredService<ServerAddress>().Listening = baseAddress;
        var log = app.Services.GetRequiredService<ILoggerFactory>().CreateLogger("Tallora.StoreServer");
        log.LogInformation("Store server listening on {Address}, database {Database}", baseAddress, database.Describe);
        if (outbox is not null)
        {
            log.LogInformation("No SMTP server configured: mail is written to the outbox folder {Outbox}", outbox);
        }

        var running = new RunningStoreServer(app, baseAddress, database is SqliteDatabase ? databasePath : database.Describe, outbox);
        if (options.Submission is not null)
        {
            try
            {
                (running.SubmissionService, running.SubmissionEndpoint) = await EmbeddedSubmission.StartAsync(options, dataDirectory, log);
            }
            catch
            {
                await running.DisposeAsync();
                throw;
            }
        }

        return running;
    }

    // Kestrel says "Failed to bind to address …" with the reason inside; the sentence names the setting instead.
    private static async Task ListenAsync(WebApplication app, StoreServerOptions options, CancellationToken ct)
    {
        try
        {
            await app.StartAsync(ct);
        }
        catch (IOException e) when (e.InnerException is AddressInUseException)
        {
            throw new StoreServerStartupException($"The server cannot listen on {options.Urls} (Server:Urls): the address is already in use.", e);
        }
        catch (IOException e)
        {
            var cause = (e.InnerException ?? e).Message.TrimEnd('.');
            throw new StoreServerStartupException($"The server cannot listen on {options.Urls} (Server:Urls): {cause}.", e);
        }
    }

    private static void ConfigureLogging(ILoggingBuilder logging, StoreServerOptions options)
    {
        logging.ClearProviders();
        logging.SetMinimumLevel(LogLevel.Information);
        logging.AddFilter("Microsoft", LogLevel.Warning);

        // A start that fails is reported once, by the exception StartAsync throws; the host's own line would repeat it with a trace.
        logging.AddFilter("Microsoft.Extensions.Hosting.Internal.Host", LogLevel.None);
        logging.AddSimpleConsole(console => console.SingleLine = true);
        logging.Services.Configure<ConsoleLoggerOptions>(console => console.LogToStandardErrorThreshold = LogLevel.Trace);
        options.ConfigureLogging?.Invoke(logging);
    }

    // Kestrel reports the port it picked; a wildcard host is reached through loopback.
    private static Uri ListeningAddress(WebApplication app)
    {
        var reported = app.Services.GetRequiredService<IServer>().Features.GetRequiredFeature<IServerAddressesFeature>().Addresses.First();
        var uri = new UriBuilder(reported.Replace("://+:", "://[::]:", StringComparison.Ordinal).Replace("://*:", "://[::]:", StringComparison.Ordinal));
        uri.Host = uri.Host switch
        {
            "0.0.0.0" => "127.0.0.1",
            "[::]" or "::" => "[::1]",
            var host => host,
        };
        return ServerAddress.WithTrailingSlash(uri.Uri);
    }
}
