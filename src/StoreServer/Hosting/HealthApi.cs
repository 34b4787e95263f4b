using System.Data.Common;
using Tallora.StoreServer.Http;
using Tallora.StoreServer.Storage;

namespace Tallora.StoreServer.Hosting;

/// <summary>
/// The two probes of a load balancer or service manager: "/healthz" answers while the process serves at all, "/readyz"
/// only while the database answers and the server is not stopping.
/// </summary>
internal static class HealthApi
{
    /// <summary>The longest "/readyz" waits for the database before it says the server is not ready.</summary>
    public static readonly TimeSpan DatabaseWait = TimeSpan.FromSeconds(5);

    /// <summary>Maps "/healthz" and "/readyz" (GET and HEAD).</summary>
    public static WebApplication MapHealthApi(this WebApplication app)
    {
        app.MapMethods("healthz", [HttpMethods.Get, HttpMethods.Head], () => Plain.Text("ok"));
        app.MapMethods("readyz", [HttpMethods.Get, HttpMethods.Head], ReadyAsync);
        return app;
    }

    private static async Task<IResult> ReadyAsync(StoreDatabase database, StopState stop, IHostApplicationLifetime lifetime, ILoggerFactory logs, CancellationToken aborted)
    {
        // A server that is stopping finishes what it has, and a balancer should send it nothing new.
        if (stop.Stopping || lifetime.ApplicationStopping.IsCancellationRequested)
        {
            return Plain.Text("stopping", StatusCodes.Status503ServiceUnavailable);
        }

        using var wait = CancellationTokenSource.CreateLinkedTokenSource(aborted);
        wait.CancelAfter(DatabaseWait);
        try
        {
            await using var connection = await database.OpenAsync(wait.Token);
            await using var command = connection.CreateCommand();
            command.CommandText = "SELECT 1";
            await command.ExecuteScalarAsync(wait.Token);
            return Plain.Text("ready");
        }
        catch (Exception e) when (e is DbException || database.IsUnavailable(e) || e is OperationCanceledException && !aborted.IsCancellationRequested)
        {
            logs.CreateLogger("Tallora.StoreServer").LogWarning("Not ready: the store database {Database} does not answer: {Error}", database.Describe, e.Message);
            return Plain.Text("The store database does not answer.", StatusCodes.Status503ServiceUnavailable);
        }
    }
}
