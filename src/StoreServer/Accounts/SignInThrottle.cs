using System.Collections.Concurrent;

namespace Tallora.StoreServer.Accounts;

/// <summary>Counts failed sign-ins per user name; once the limit is reached within the window, further tries are refused unchecked.</summary>
internal sealed class SignInThrottle(StoreServerOptions options)
{
    private const int SweepAbove = 10_000;
    private readonly ConcurrentDictionary<string, Entry> entries = new(StringComparer.Ordinal);

    /// <summary>Claims one try for the name; false when the name is locked. A claimed try must be ended with <see cref="End"/>.</summary>
    public bool TryBegin(string name)
    {
        if (entries.Count > SweepAbove)
        {
            Sweep();
        }

        var entry = entries.GetOrAdd(name, _ => new Entry());
        lock (entry)
        {
            Prune(entry);
            if (entry.Failures.Count + entry.Pending >= options.MaxFailedSignIns)
            {
                return false;
            }

            entry.Pending++;
            return true;
        }
    }

    /// <summary>Ends a claimed try; a success clears the name's failures.</summary>
    public void End(string name, bool succeeded)
    {
        if (!entries.TryGetValue(name, out var entry))
        {
            return;
        }

        lock (entry)
        {
            entry.Pending--;
            if (succeeded)
            {
                entry.Failures.Clear();
            }
            else
            {
                entry.Failures.Enqueue(options.Clock.GetUtcNow());
            }
        }
    }

    private void Prune(Entry entry)
    {
        var oldest = options.Clock.GetUtcNow() - options.SignInWindow;
        while (entry.Failures.TryPeek(out var first) && first <= oldest)
        {
            entry.Failures.Dequeue();
        }
    }

    private void Sweep()
    {
        foreach (var (name, entry) in entries)
        {
            lock (entry)
            {
                Prune(entry);
                if (entry.Failures.Count == 0 && entry.Pending == 0)
                {
                    entries.TryRemove(name, out _);
                }
            }
        }
    }

    private sealed class Entry
    {
        public Queue<DateTimeOffset> Failures { get; } = new();

        public int Pending { get; set; }
    }
}
