using System.Runtime.CompilerServices;

namespace Tallora.Toolkit.Frames;

/// <summary>An awaitable that resumes on the UI thread at the first frame at or after a given frame-clock time.</summary>
public readonly struct FrameAwaitable
{
    private readonly UiScheduler _scheduler;
    private readonly double _dueTime;

    internal FrameAwaitable(UiScheduler scheduler, double dueTime)
    {
        _scheduler = scheduler;
        _dueTime = dueTime;
    }

    /// <summary>Gets the awaiter.</summary>
    public Awaiter GetAwaiter() => new(_scheduler, _dueTime);

    /// <summary>The awaiter of a <see cref="FrameAwaitable"/>.</summary>
    public readonly struct Awaiter : INotifyCompletion
    {
        private readonly UiScheduler _scheduler;
        private readonly double _dueTime;

        internal Awaiter(UiScheduler scheduler, double dueTime)
        {
            _scheduler = scheduler;
            _dueTime = dueTime;
        }

        /// <summary>Always false: the continuation runs in a later frame.</summary>
        public bool IsCompleted => false;

        /// <inheritdoc />
        public void OnCompleted(Action continuation) => _scheduler.Schedule(_dueTime, continuation);

        /// <summary>Nothing to return.</summary>
        public void GetResult() { }
    }
}
