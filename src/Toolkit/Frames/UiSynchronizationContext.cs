using System.Collections.Concurrent;

namespace Tallora.Toolkit.Frames;

/// <summary>
/// The UI thread's synchronization context: work posted from any thread (the continuation of an
/// awaited HTTP exchange, say) runs on the UI thread in the next frame's pump.
/// </summary>
public sealed class UiSynchronizationContext : SynchronizationContext
{
    private readonly ConcurrentQueue<(SendOrPostCallback Callback, object? State)> _queue = new();
    private readonly Action<Exception> _onError;
    private readonly Action _posted;

    internal UiSynchronizationContext(Action<Exception> onError, Action posted)
    {
        _onError = onError;
        _posted = posted;
    }

    /// <summary>The number of work items waiting for the next pump.</summary>
    public int Pending => _queue.Count;

    /// <inheritdoc />
    public override void Post(SendOrPostCallback d, object? state)
    {
        _queue.Enqueue((d, state));
        _posted();
    }

    /// <inheritdoc />
    public override void Send(SendOrPostCallback d, object? state) =>
        throw new NotSupportedException("The UI thread is never waited on synchronously; post the work instead.");

    /// <inheritdoc />
    public override SynchronizationContext CreateCopy() => this;

    // Runs what was queued before the pump started; work queued while it runs waits for the next frame,
    // so a continuation that keeps re-posting itself cannot stall a frame.
    internal void Pump()
    {
        for (int n = _queue.Count; n > 0 && _queue.TryDequeue(out var item); n--)
        {
            try { item.Callback(item.State); }
            catch (Exception e) { _onError(e); }
        }
    }
}
