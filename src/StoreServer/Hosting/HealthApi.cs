using System.Data.Common;
using Microsoft.AspNetCore.Http.HttpResults;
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
        app.MapMethods("healthz", [HttpMethods.Get, HttpMethods.Head], () => Plain.Ok("ok"));
        app.MapMethods("readyz", [HttpMethods.Get, HttpMethods.Head], ReadyAsync);
        return app;
    }

    private static async Task<Results<PlainText<Status.Ok>, PlainText<Status.ServiceUnavailable>>> ReadyAsync(
        StoreDatabase database, StopState stop, IHostApplicationLifetime lifetime, ILoggerFactory logs, CancellationToken aborted)
    {
        // A server that is stopping finishes what it has, and a balancer should send it nothing new.
        if (stop.Stopping || lifetime.ApplicationStopping.IsCancellationRequested)
        {
            return new PlainText<Status.ServiceUnavailable>("stopping");
        }

        using var wait = CancellationTokenSource.CreateLinkedTokenSource(aborted);
        wait.CancelAfter(DatabaseWait);
        try
        {
            await using var connection = await database.OpenAsync(wait.Token);
            await using var command = connection.CreateCommand();
            command.CommandText = "SELECT 1";
            await command.ExecuteScalarAsync(wait.Token);
            return Plain.Ok("ready");
        }
        catch (Exception e) when (e is DbException || database.IsUnavailable(e) || e is OperationCanceledException && !aborted.IsCancellationRequested)
        {
            logs.CreateLogger("Tallora.StoreServer").LogWarning("Not ready: the store database {Database} does not answer: {Error}", database.Describe, e.Message);
            return new PlainText<Status.ServiceUnavailable>("The store database does not answer.");
        }
    }
}
