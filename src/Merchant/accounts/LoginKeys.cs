using Brindle;
using Tallora.Toolkit.Input;
using Tallora.Toolkit.Scene;

namespace Tallora.Merchant.Accounts;

/// <summary>
/// The "Login" screen's keys wherever the focus is (a server button, the way back): Enter sends the
/// group shown and Tab goes to its first field, as in the group's own fields; Up and Down walk all
/// of the screen's controls, the keyboard's way to the buttons. A shown message panel takes the
/// keys before they get here.
/// </summary>
internal sealed class LoginKeys : Component, IKeyHandler
{
    public DatabaseInteractor Controller = null!;
    public FocusScope LoginScope = null!;
    public FocusScope RegisterScope = null!;

    public void OnKey(KeyEvent e)
    {
        var group = LoginScope.IsActive ? LoginScope : RegisterScope.IsActive ? RegisterScope : null;
        switch (e.Key)
        {
            case Key.Enter or Key.KeypadEnter when group != null:
                e.Handled = true;
                if (group == LoginScope) Controller.LoginButton();
                else Controller.RegisterButton();
                break;
            case Key.Tab when group != null:
                e.Handled = group.MoveFocus(1);
                break;
            case Key.Up or Key.Down when !e.Shift && !e.Control && Root is { } root:
                e.Handled = root.Input.MoveFocusInWindow(e.Key == Key.Down ? 1 : -1);
                break;
        }
    }
}
