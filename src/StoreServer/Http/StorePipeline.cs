using System.Text.RegularExpressions;
using Microsoft.AspNetCore.HttpOverrides;
using Tallora.StoreServer.Hosting;
using Tallora.StoreServer.Storage;

namespace Tallora.StoreServer.Http;

/// <summary>Middleware ahead of the endpoints: no fault leaves as a stack trace, an unreachable database answers 503, runs of "/" in a path count as one, and the request limits apply.</summary>
internal static partial class StorePipeline
{
    /// <summary>Adds the fault barrier, the slash folding and routing, in that order.</summary>
    public static WebApplication UseStorePipeline(this WebApplication app)
    {
        var log = app.Services.GetRequiredService<ILoggerFactory>().CreateLogger("Tallora.StoreServer");
        var database = app.Services.GetRequiredService<StoreDatabase>();
        var options = app.Services.GetRequiredService<StoreServerOptions>();
        app.Use(async (context, next) =>
        {
            try
            {
                await next(context);
            }
            catch (BadHttpRequestException e) when (!context.Response.HasStarted)
            {
                context.Response.Clear();
                await Plain.Text("The request could not be read.", e.StatusCode).ExecuteAsync(context);
            }
            catch (Exception e) when (!context.Response.HasStarted && database.IsUnavailable(e))
            {
                // Not a fault of the request or of this server: say so plainly, and the next request tries the database afresh.
                log.LogWarning("The store database {Database} cannot be reached: {Error}", database.Describe, e.Message);
                context.Response.Clear();
                await Plain.Text(DatabaseUnavailable, StatusCodes.Status503ServiceUnavailable).ExecuteAsync(context);
            }
            catch (Exception e) when (!context.Response.HasStarted && !context.RequestAborted.IsCancellationRequested)
            {
                log.LogError(e, "Request {Method} {Path} failed", context.Request.Method, context.Request.Path);
                context.Response.Clear();
                await Plain.Text("The server could not complete the request.", StatusCodes.Status500InternalServerError).ExecuteAsync(context);
            }
        });

        // The account window's package sends "Tallora//login.php"; the same file must answer it.
        app.Use((context, next) =>
        {
            var path = context.Request.Path.Value;
            if (path is not null && path.Contains("//", StringComparison.Ordinal))
            {
                context.Request.Path = new PathString(RepeatedSlashes().Replace(path, "/"));
            }

            return next(context);
        });
        // Only the proxies named in the options may say who the client is; everyone else is the address they connect from.
        if (options.TrustedProxies.Count > 0)
        {
            var forwarded = new ForwardedHeadersOptions { ForwardedHeaders = ForwardedHeaders.XForwardedFor, ForwardLimit = 1 };
            forwarded.KnownIPNetworks.Clear();
            forwarded.KnownProxies.Clear();
            foreach (var proxy in options.TrustedProxies)
            {
                forwarded.KnownProxies.Add(proxy);
            }

            app.UseForwardedHeaders(forwarded);
        }

        app.UseRouting();
        app.UseStoreRateLimits();
        return app;
    }

    /// <summary>The reply while the database cannot be reached.</summary>
    public const string DatabaseUnavailable = "The store database cannot be reached right now. Please try again in a moment.";

    [GeneratedRegex("/{2,}")]
    private static partial Regex RepeatedSlashes();
}
