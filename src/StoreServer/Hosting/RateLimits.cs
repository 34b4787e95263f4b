using System.Globalization;
using System.Threading.RateLimiting;
using Microsoft.AspNetCore.RateLimiting;
using Tallora.StoreServer.Http;

namespace Tallora.StoreServer.Hosting;

/// <summary>
/// Request limits per client address on the exchanges a stranger could flood: sign-in, registration and recovery. Each
/// instance counts its own requests; the failed-sign-in limit, which must hold across instances, is in the database.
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

    private const int Segments = 6;

    /// <summary>Registers the three policies with the sizes from the options.</summary>
    public static IServiceCollection AddStoreRateLimits(this IServiceCollection services, StoreServerOptions options)
    {
        services.AddRateLimiter(limiter =>
        {
            AddPolicy(limiter, SignIn, options.SignInRequestsPerMinute, TimeSpan.FromMinutes(1));
            AddPolicy(limiter, Registration, options.RegistrationsPerHour, TimeSpan.FromHours(1));
            AddPolicy(limiter, Recovery, options.RecoveryRequestsPerHour, TimeSpan.FromHours(1));
            limiter.OnRejected = async (context, ct) =>
            {
                // A sliding window frees permits one step (a sixth of the window) at a time, so that is when to come back.
                var policy = context.HttpContext.GetEndpoint()?.Metadata.GetMetadata<EnableRateLimitingAttribute>()?.PolicyName;
                context.HttpContext.RequestServices.GetRequiredService<StoreMetrics>().Refused(policy ?? "unknown");
                var retryAfter = context.Lease.TryGetMetadata(MetadataName.RetryAfter, out var given) ? given
                    : (policy == SignIn ? TimeSpan.FromMinutes(1) : TimeSpan.FromHours(1)) / Segments;
                context.HttpContext.Response.Headers.RetryAfter = ((int)Math.Ceiling(retryAfter.TotalSeconds)).ToString(CultureInfo.InvariantCulture);

                await Plain.Text(Refusal, StatusCodes.Status429TooManyRequests).ExecuteAsync(context.HttpContext);
            };
        });
        return services;
    }

    // A sliding window in six steps: a burst cannot double the limit across a window's edge. Reading a page (GET) is never limited.
    private static void AddPolicy(RateLimiterOptions limiter, string name, int permits, TimeSpan window) =>
        limiter.AddPolicy(name, http => HttpMethods.IsGet(http.Request.Method)
            ? RateLimitPartition.GetNoLimiter(string.Empty)
            : RateLimitPartition.GetSlidingWindowLimiter(ClientAddress.Key(http), _ => new SlidingWindowRateLimiterOptions
            {
                PermitLimit = permits,
                Window = window,
                SegmentsPerWindow = Segments,
                QueueLimit = 0,
                AutoReplenishment = true,
            }));
}
