using Tallora.Toolkit.Input;
using Tallora.Toolkit.Scene;

namespace Tallora.Toolkit.Widgets;

/// <summary>Scrolls a <see cref="ListContainer"/> by one view with PageUp and PageDown while its screen is shown.</summary>
public sealed class PageKeys : Component
{
    /// <summary>The list scrolled.</summary>
    public ListContainer List = null!;

    /// <inheritdoc />
    protected internal override void Update(float deltaSeconds)
    {
        var input = Root!.Input;
        if (input.WasPressed(Key.PageDown)) List.ScrollOffset += List.PageHeight;
        if (input.WasPressed(Key.PageUp)) List.ScrollOffset -= List.PageHeight;
    }
}
