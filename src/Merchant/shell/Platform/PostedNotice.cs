namespace Tallora.Merchant.Shell.Platform;

/// <summary>One notice on the board: a reference of its own, so that two notices of the same text are two.</summary>
/// <param name="Failure">Whether it tells of a failure (it stays until dismissed) or a success (it fades).</param>
/// <param name="Text">What it says.</param>
public sealed record PostedNotice(bool Failure, string Text)
{
    /// <inheritdoc />
    public bool Equals(PostedNotice? other) => ReferenceEquals(this, other);

    /// <inheritdoc />
    public override int GetHashCode() => System.Runtime.CompilerServices.RuntimeHelpers.GetHashCode(this);
}
