using Tallora.StoreServer.Http;

namespace Tallora.StoreServer.Accounts;

/// <summary>The password change window's fields.</summary>
internal sealed record PasswordChange(string UserName, string NewPassword) : IFormFields<PasswordChange>
{
    /// <inheritdoc />
    public static IReadOnlyList<string> Names { get; } = ["username", "new_password"];

    /// <inheritdoc />
    public static PasswordChange From(IReadOnlyList<string> values) => new(values[0], values[1]);
}
