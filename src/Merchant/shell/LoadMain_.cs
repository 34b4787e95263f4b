using Tallora.Merchant.Ui;
using Tallora.Toolkit.Scene;

namespace Tallora.Merchant.Shell;

/// <summary>The redirect screen's controller: opens "Main" as soon as the screen opens.</summary>
public sealed class LoadMain_ : Component
{
    /// <inheritdoc />
    protected override void OnScreenOpen() => Root!.Screens.Open(ScreenNames.Main);
}
