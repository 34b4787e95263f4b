namespace Tallora.Merchant.Shell.Platform;

/// <summary>The two levels of the app's log.</summary>
public enum AppLogLevel
{
    /// <summary>Something happened as it should; worth a line.</summary>
    Information,

    /// <summary>Something failed; the app carries on.</summary>
    Error,
}
