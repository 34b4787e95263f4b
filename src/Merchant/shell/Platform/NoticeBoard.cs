namespace Tallora.Merchant.Shell.Platform;

/// <summary>
/// The notices shown now, newest first, at most <see cref="Capacity"/>: when a new one comes and the
/// board is full, the oldest success goes first, and only when there is none the oldest failure. The
/// board knows nothing of drawing; the window's notice area shows it and removes what fades or is
/// dismissed. Used on the UI thread only.
/// </summary>
public sealed class NoticeBoard : INotices
{
    /// <summary>How many notices are shown at once.</summary>
    public const int Capacity = 3;

    private readonly List<PostedNotice> _shown = new();

    /// <summary>The notices shown, newest first.</summary>
    public IReadOnlyList<PostedNotice> Shown => _shown;

    /// <summary>Every notice posted in this run, oldest first (the log of what the merchant was told).</summary>
    public List<PostedNotice> History { get; } = new();

    /// <summary>Raised after the shown notices changed.</summary>
    public event Action? Changed;

    /// <inheritdoc />
    public void Succeeded(string text) => Post(new PostedNotice(false, text));

    /// <inheritdoc />
    public void Failed(string text) => Post(new PostedNotice(true, text));

    /// <summary>Shows a notice as the newest.</summary>
    public void Post(PostedNotice notice)
    {
        ArgumentNullException.ThrowIfNull(notice);
        History.Add(notice);
        _shown.Insert(0, notice);
        while (_shown.Count > Capacity)
        {
            int oldestSuccess = _shown.FindLastIndex(n => !n.Failure);
            _shown.RemoveAt(oldestSuccess >= 0 ? oldestSuccess : _shown.Count - 1);
        }
        Changed?.Invoke();
    }

    /// <summary>Takes a notice off the board (its close control, Escape, or the end of its fade).</summary>
    public void Dismiss(PostedNotice notice)
    {
        if (_shown.Remove(notice)) Changed?.Invoke();
    }
}
