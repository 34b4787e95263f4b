using Tallora.StoreServer.Http;

namespace Tallora.StoreServer.Accounts;

/// <summary>The account window package's reset-password fields.</summary>
internal sealed record PasswordReset(string Name, string Password) : IFormFields<PasswordReset>
{
    /// <inheritdoc />
    public static IReadOnlyList<string> Names { get; } = ["name", "password"];

    /// <inheritdoc />
    public static PasswordReset From(IReadOnlyList<string> values) => new(values[0], values[1]);
}
