using System.Text.RegularExpressions;

namespace Tallora.StoreServer.Http;

/// <summary>Middleware ahead of routing: no fault leaves as a stack trace, and runs of "/" in a path count as one.</summary>
internal static partial class StorePipeline
{
    /// <summary>Adds the fault barrier, the slash folding and routing, in that order.</summary>
    public static WebApplication UseStorePipeline(this WebApplication app)
    {
        var log = app.Services.GetRequiredService<ILoggerFactory>().CreateLogger("Tallora.StoreServer");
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
        app.UseRouting();
        return app;
    }

    [GeneratedRegex("/{2,}")]
    private static partial Regex RepeatedSlashes();
}
