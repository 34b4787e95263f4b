using Tallora.Toolkit.Scene;

namespace Tallora.Merchant.Mail;

/// <summary>A placeholder for notifications on the support screen: it is called when the screen opens and does nothing.</summary>
public sealed class NotificationSystem : Component
{
    /// <inheritdoc />
    protected override void OnScreenOpen() => ShowNotification("Title", "This is a notification message");

    /// <summary>Takes a title and a message and does nothing with them.</summary>
    public void ShowNotification(string title, string message)
    {
    }
}
