using Tallora.Toolkit.Input;
using Tallora.Toolkit.Scene;

namespace Tallora.Toolkit.Widgets;

/// <summary>The month title of a <see cref="Calendar"/>: a click on it switches between the days and the year view.</summary>
public sealed class CalendarTitle(Calendar owner) : Component, IPointerClickHandler
{
    /// <inheritdoc />
    public override bool IsPointerTarget => true;

    /// <inheritdoc />
    public void OnPointerClick(PointerEvent e) => owner.ToggleYears();
}
