namespace Tallora.Merchant.Shell.Platform;

/// <summary>
/// The window's notices: how a controller tells the merchant how an exchange or a step ended. A
/// success fades by itself; a failure stays until the merchant dismisses it. Call on the UI thread.
/// The log keeps its own lines: a notice is said to the merchant besides, never instead.
/// </summary>
public interface INotices
{
    /// <summary>Shows that something went as asked; the notice fades after a few seconds.</summary>
    void Succeeded(string text);

    /// <summary>Shows that something failed, and why; the notice stays until it is dismissed.</summary>
    void Failed(string text);
}
