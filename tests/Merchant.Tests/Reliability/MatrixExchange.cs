using Tallora.Merchant.Shell.Platform;

namespace Tallora.Merchant.Tests.Reliability;

/// <summary>
/// One client exchange of the fault matrix: how its screen is brought to the point where the
/// exchange starts (against healthy replies), how it is started, and how its failure must show.
/// </summary>
/// <param name="Name">The row's name.</param>
/// <param name="Path">The path the fault is armed on.</param>
/// <param name="Limit">The reply limit the exchange reads with.</param>
public sealed record MatrixExchange(string Name, string Path, ReplyLimit Limit)
{
    /// <summary>Scripts healthy replies, opens the screen and fills it (nothing is armed yet).</summary>
    public required Action<MatrixCell> Prepare { get; init; }

    /// <summary>Starts the exchange as the user would.</summary>
    public required Action<MatrixCell> Submit { get; init; }

    /// <summary>Waits for the outcome and checks how it shows; given the count of error lines before the try.</summary>
    public required Action<MatrixCell, int> Verify { get; init; }

    /// <summary>What else on screen must outlive a failed try (list rows and the like), as text.</summary>
    public Func<MatrixCell, string> Kept { get; init; } = _ => "";

    /// <summary>Text fields the screen empties on a failed try by design.</summary>
    public IReadOnlyList<string> Clears { get; init; } = [];

    /// <summary>Arms the cell's fault where this exchange goes; by default on <see cref="Path"/> of the HTTP fault server.</summary>
    public Action<MatrixCell>? Arm { get; init; }

    /// <summary>How many times the fault was hit; by default the HTTP fault server's count.</summary>
    public Func<MatrixCell, int>? Faulted { get; init; }

    /// <summary>The faults this exchange has a form of (SMTP has no redirect); all by default.</summary>
    public Func<FaultKind, bool> Applies { get; init; } = _ => true;

    /// <summary>The body of a 500 or 404; null for the fault server's "true".</summary>
    public string? ErrorBody { get; init; }

    /// <inheritdoc />
    public override string ToString() => Name;
}
