namespace Tallora.Merchant.Shell.Platform;

/// <summary>
/// A secret setting, such as a mail password from the environment. It prints as "(hidden)", so
/// that it cannot reach the log or the screen by accident; <see cref="Reveal"/> is the only way in.
/// </summary>
public sealed class SecretText
{
    private readonly string _value;

    /// <summary>Wraps <paramref name="value"/>.</summary>
    public SecretText(string value) => _value = value;

    /// <summary>The secret itself, for the one call that needs it.</summary>
    public string Reveal() => _value;

    /// <summary>Always "(hidden)".</summary>
    public override string ToString() => "(hidden)";
}
