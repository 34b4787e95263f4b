namespace Tallora.Merchant.Tests.Support;

/// <summary>
/// Keeps a copy of what this process writes to standard error while it lives (the lines of an in-process app's
/// embedded server child come that way), for a failure message; the writes still reach standard error. Lines of
/// tests running alongside are kept too.
/// </summary>
public sealed class StandardErrorCapture : IDisposable
{
    private readonly TextWriter _original = Console.Error;
    private readonly StringWriter _copy = new();

    public StandardErrorCapture() => Console.SetError(TextWriter.Synchronized(new Tee(_original, _copy)));

    // A failure message needs the lines near the failure, not a whole suite's.
    private const int Kept = 20_000;

    /// <summary>What was written so far: its last 20,000 characters.</summary>
    public string Text
    {
        get
        {
            string text;
            lock (_copy) text = _copy.ToString();
            return text.Length <= Kept ? text : "…" + text[^Kept..];
        }
    }

    public void Dispose() => Console.SetError(_original);

    private sealed class Tee(TextWriter original, StringWriter copy) : TextWriter
    {
        public override System.Text.Encoding Encoding => original.Encoding;

        public override void Write(char value)
        {
            original.Write(value);
            lock (copy) copy.Write(value);
        }

        public override void Write(string? value)
        {
            original.Write(value);
            lock (copy) copy.Write(value);
        }

        public override void WriteLine(string? value)
        {
            original.WriteLine(value);
            lock (copy) copy.WriteLine(value);
        }
    }
}
