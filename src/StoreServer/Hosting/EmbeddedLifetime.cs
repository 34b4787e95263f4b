namespace Tallora.StoreServer.Hosting;

/// <summary>A host lifetime that leaves Ctrl+C and termination signals to the process that embeds the server.</summary>
internal sealed class EmbeddedLifetime : IHostLifetime
{
    /// <inheritdoc />
    public Task WaitForStartAsync(CancellationToken cancellationToken) => Task.CompletedTask;

    /// <inheritdoc />
    public Task StopAsync(CancellationToken cancellationToken) => Task.CompletedTask;
}
