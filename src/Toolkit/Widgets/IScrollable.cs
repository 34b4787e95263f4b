using Tallora.Toolkit.Input;

namespace Tallora.Toolkit.Widgets;

/// <summary>A list that scrolls vertically, as a <see cref="ScrollBar"/> and <see cref="PageKeys"/> see it.</summary>
public interface IScrollable
{
    /// <summary>How far the content is scrolled, from 0 to <see cref="MaxScroll"/>.</summary>
    float ScrollOffset { get; set; }

    /// <summary>The largest scroll offset.</summary>
    float MaxScroll { get; }

    /// <summary>The height of the whole content.</summary>
    float ContentHeight { get; }

    /// <summary>The height of the part in view.</summary>
    float ViewHeight { get; }

    /// <summary>How far one page scrolls: the view less one row.</summary>
    float PageHeight { get; }

    /// <summary>Whether the list is shown and answers.</summary>
    bool IsActive { get; }

    /// <summary>Scrolls for Home, End, PageUp or PageDown; returns whether the key is one of them.</summary>
    bool Navigate(Key key);
}
