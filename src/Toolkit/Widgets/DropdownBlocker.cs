using Tallora.Toolkit.Input;
using Tallora.Toolkit.Scene;

namespace Tallora.Toolkit.Widgets;

/// <summary>The transparent full-canvas catcher under an open dropdown list: a press on it closes the list.</summary>
internal sealed class DropdownBlocker(Dropdown owner) : Component, IPointerDownHandler
{
    public override bool IsPointerTarget => true;

    public void OnPointerDown(PointerEvent e) => owner.Close(refocus: false);
}
