namespace Tallora.Merchant.Tests.Release;

/// <summary>
/// A test of the release archives: run only when TALLORA_RELEASE_CHECK is "1" (as .ci/run sets it), since it
/// publishes every archive first, which takes minutes; the everyday test run skips it with that reason.
/// </summary>
public sealed class ReleaseFactAttribute : FactAttribute
{
    public static string? SkipReason { get; } = Environment.GetEnvironmentVariable("TALLORA_RELEASE_CHECK") == "1"
        ? null
        : "the release check publishes every archive (minutes): set TALLORA_RELEASE_CHECK=1 to run it (.ci/run does)";

    public ReleaseFactAttribute()
    {
        if (SkipReason is { } reason) Skip = reason;
    }
}
