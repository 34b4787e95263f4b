using Tallora.Toolkit.Input;
using Tallora.Toolkit.Scene;

namespace Tallora.Toolkit.Widgets;

/// <summary>
/// Sits on an open dropdown's pop-up, which is modal and so takes the keyboard: it hands the
/// presses to the dropdown, whose control lies outside the pop-up.
/// </summary>
internal sealed class DropdownKeys(Dropdown owner) : Component, IKeyHandler
{
    public void OnKey(KeyEvent e) => owner.OnKey(e);
}
