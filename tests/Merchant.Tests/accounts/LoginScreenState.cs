namespace Tallora.Merchant.Tests.Accounts;

/// <summary>
/// The "Login" screen keeps state for the life of the process (<c>Account</c> and the login name),
/// so the tests that open it run one at a time and apart from every other test.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class LoginScreenState
{
    public const string Name = "Login screen state";
}
