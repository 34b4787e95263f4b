namespace Tallora.Merchant.Accounts.AccountWindows;

/// <summary>One notification: its title and its text.</summary>
/// <param name="Title">The panel's title.</param>
/// <param name="Text">The panel's text.</param>
public sealed record Notice(string Title, string Text);
