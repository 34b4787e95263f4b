using Tallora.StoreServer.Http;

namespace Tallora.StoreServer.Accounts;

/// <summary>The "Login" screen's registration fields.</summary>
internal sealed record Registration(string User, string Email, string Password) : IFormFields<Registration>
{
    /// <inheritdoc />
    public static IReadOnlyList<string> Names { get; } = ["user", "email", "password"];

    /// <inheritdoc />
    public static Registration From(IReadOnlyList<string> values) => new(values[0], values[1], values[2]);
}
