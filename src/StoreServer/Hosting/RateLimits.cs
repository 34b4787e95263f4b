using System.Globalization;
using Microsoft.AspNetCore.RateLimiting;
using Tallora.StoreServer.Http;
using Tallora.StoreServer.Storage;

namespace Tallora.StoreServer.Hosting;

/// <summary>
/// Request limits per client address on the exchanges a stranger could flood: sign-in, registration and recovery. An
/// endpoint names its limit with <c>RequireRateLimiting</c>. The requests are counted in the database, over a sliding
/// window in six steps, so every instance on one database counts the same ones: behind a load balancer a client gets
/// the figures of one server, however many instances there are.
/// </summary>
internal static class RateLimits
{
    /// <summary>Policy of both login forms.</summary>
    public const string SignIn = "sign-in";

    /// <summary>Policy of both registration forms.</summary>
    public const string Registration = "registration";

    /// <summary>Policy of the recovery exchange and the recovery page's posts.</summary>
    public const string Recovery = "recovery";

    /// <summary>The reply to a request over its limit.</summary>
    public const string Refusal = "Too many requests from this address. Please wait a while and try again.";

    /// <summary>Counts each limited request (after routing) and answers 429 with Retry-After to one over its limit. Reading a page (GET) is never limited.</summary>
    public static WebApplication UseStoreRateLimits(this WebApplication app)
    {
        var options = app.Services.GetRequiredService<StoreServerOptions>();
        var counts = app.Services.GetRequiredService<IRequestCountStore>();
        var metrics = app.Services.GetRequiredService<StoreMetrics>();
        app.Use(async (context, next) =>
        {
            var policy = context.GetEndpoint()?.Metadata.GetMetadata<EnableRateLimitingAttribute>()?.PolicyName;
            if (policy is null || HttpMethods.IsGet(context.Request.Method))
            {
                await next(context);
                return;
            }

            var (permits, window) = policy switch
            {
                SignIn => (options.SignInRequestsPerMinute, TimeSpan.FromMinutes(1)),
                Registration => (options.RegistrationsPerHour, TimeSpan.FromHours(1)),
                Recovery => (options.RecoveryRequestsPerHour, TimeSpan.FromHours(1)),
                _ => throw new InvalidOperationException($"No request limit is called {policy}."),
            };
            var allowance = await counts.CountRequestAsync(policy, ClientAddress.Key(context), permits, window, options.Clock.GetUtcNow(), context.RequestAborted);
            if (allowance.Allowed)
            {
                await next(context);
                return;
            }

            metrics.Refused(policy);
            context.Response.Headers.RetryAfter = Math.Max(1, (int)Math.Ceiling(allowance.RetryAfter.TotalSeconds)).ToString(CultureInfo.InvariantCulture);
            await Plain.Text(Refusal, StatusCodes.Status429TooManyRequests).ExecuteAsync(context);
        });
        return app;
    }
}
