/*
 * Fills the dependency injection container from the startup options, the opened database and an
 * optional outbox. Registrations are singletons, mostly built by the container on first request,
 * so the order of these calls hardly matters, but the state in each object is shared by concurrent
 * requests. Two choices are made here once for the whole run: whether metrics are exported, and
 * which mail sender is used.
 */
using Microsoft.AspNetCore.Http.Features;
using OpenTelemetry.Metrics;
using OpenTelemetry.Resources;
using Tallora.StoreServer.Accounts;
using Tallora.StoreServer.Http;
using Tallora.StoreServer.Identity;
using Tallora.StoreServer.Mail;
using Tallora.StoreServer.Storage;

namespace Tallora.StoreServer.Hosting;

/// <summary>The server's services, one instance each.</summary>
internal static class StoreServices
{
    /// <summary>Registers storage, mail, sessions, accounts, request limits and the registry client for the given options.</summary>
    public static IServiceCollection AddStoreServices(this IServiceCollection services, StoreServerOptions options, StoreDatabase database, string? outbox)
    {
        services.AddSingleton(options);
        services.AddSingleton<ServerAddress>();
        services.AddSingleton<StopState>();
        services.AddMetrics();
        services.AddSingleton<StoreMetrics>();
        // StoreMetrics is registered either way, so its consumers resolve with export off; only
        // the collection and the Prometheus exporter depend on the option.
        if (options.Metrics)
        {
            services.AddOpenTelemetry().ConfigureResource(resource => resource.AddService("tallora-store-server")).WithMetrics(metrics => metrics
                .AddMeter(StoreMetrics.MeterName, "Microsoft.AspNetCore.Hosting", "Microsoft.AspNetCore.Server.Kestrel", "Npgsql")
                .AddPrometheusExporter(prometheus => prometheus.ScrapeResponseCacheDurationMilliseconds = 0));
        }

        services.AddSingleton(_ => database); // made by a factory, so the container disposes it
        services.AddSingleton<SqlStoreStorage>();
        // One storage serves every area; each consumer asks for its own area's interface only.
        services.AddSingleton<IAccountStore>(s => s.GetRequiredService<SqlStoreStorage>());
        // Forwarding to the concrete registration keeps one shared object; naming SqlStoreStorage
        // as the implementation type here would create a second instance.
        services.AddSingleton<ISessionStore>(s => s.GetRequiredService<SqlStoreStorage>());
        services.AddSingleton<IOneTimeTokenStore>(s => s.GetRequiredService<SqlStoreStorage>());
        services.AddSingleton<ISignInFailureStore>(s => s.GetRequiredService<SqlStoreStorage>());
        services.AddSingleton<IProfileStore>(s => s.GetRequiredService<SqlStoreStorage>());
        services.AddSingleton<IProductStore>(s => s.GetRequiredService<SqlStoreStorage>());
        services.AddSingleton<ICharacterStore>(s => s.GetRequiredService<SqlStoreStorage>());
        services.AddSingleton<IRequestCountStore>(s => s.GetRequiredService<SqlStoreStorage>());
        if (outbox is null)
        {
            services.AddSingleton<IMailSender, SmtpMailSender>();
        }
        else
        {
            // A factory is needed because the container cannot supply the plain string outbox.
            services.AddSingleton<IMailSender>(s => new OutboxMailSender(outbox, options, s.GetRequiredService<ILogger<OutboxMailSender>>()));
        }

        services.AddSingleton<PasswordHasher>();
        services.AddSingleton<SignInThrottle>();
        services.AddSingleton<SessionService>();
        services.AddSingleton<AccountMail>();
        services.AddSingleton<AccountService>();
        services.AddSingleton<RecoveryPages>();
        services.AddSingleton<RegistryClient>();
        services.AddSingleton(RegistrySeed.Shipped());
        services.AddStoreOpenApi();
        services.Configure<FormOptions>(form =>
        {
            // ReadFormAsync throws InvalidDataException beyond this count, which RequestFields
            // turns into a 400 refusal.
            form.ValueCountLimit = 64;
            // 1 << 20 is 1,048,576 bytes (1 MiB), applied to each multipart section; URL-encoded
            // forms are not bound by it.
            form.MultipartBodyLengthLimit = 1 << 20;
        });
        return services;
    }
}
