namespace Tallora.Merchant.Shell.Platform;

/// <summary>
/// The log line of a failure that no controller handled: the exception's type, message, stack trace
/// and inner exceptions, so that the line says where it came from (the log keeps it on one line).
/// </summary>
public static class UnexpectedFailure
{
    /// <summary>How the line starts.</summary>
    public const string Prefix = "Unexpected failure: ";

    /// <summary>The line for <paramref name="error"/>.</summary>
    public static string Describe(Exception error) => Prefix + error;

    /// <summary>A handler that writes the line as an error to <paramref name="log"/>.</summary>
    public static Action<Exception> LogTo(IAppLog log) => error => log.Error(Describe(error));
}
