namespace Tallora.StoreServer.Hosting;

/// <summary>
/// Whether a stop has begun. It begins before the listener closes: during the stop grace the server still serves
/// everything, while "/readyz" already answers 503, so a load balancer that checks it moves new requests elsewhere first.
/// </summary>
internal sealed class StopState
{
    private volatile bool stopping;

    /// <summary>True once the server has been asked to stop.</summary>
    public bool Stopping => stopping;

    /// <summary>Marks the stop as begun.</summary>
    public void Begin() => stopping = true;
}
