using Tallora.Toolkit.Scene;

namespace Tallora.Toolkit.Widgets;

/// <summary>
/// The rows a <see cref="VirtualList"/> shows: how many there are, and how to show one of them in
/// a row element. The list makes elements only for the rows in view and shows other rows in them
/// as it scrolls.
/// </summary>
public interface IRowSource
{
    /// <summary>The number of rows.</summary>
    int Count { get; }

    /// <summary>Changes whenever a row is added, removed or changed, so the view shows it again.</summary>
    int Version { get; }

    /// <summary>
    /// What row <paramref name="index"/> is, whatever its place: the keyboard focus stays on it while
    /// rows before it come and go.
    /// </summary>
    object KeyOf(int index);

    /// <summary>Shows row <paramref name="index"/> in <paramref name="row"/>, a copy of the list's template.</summary>
    void Bind(Element row, int index);
}
