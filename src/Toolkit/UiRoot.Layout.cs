using Tallora.Toolkit.Layout;

namespace Tallora.Toolkit;

public sealed partial class UiRoot
{
    // A layout that changes its container's size asks its parent's layout for a new pass; a few
    // passes settle any tree, and the bound keeps a layout that never settles from hanging a frame.
    private const int MaxLayoutPasses = 16;

    private readonly List<LayoutGroup> _layoutQueue = new();
    private readonly List<LayoutGroup> _layoutPass = new();

    internal void QueueLayout(LayoutGroup layout) => _layoutQueue.Add(layout);

    /// <summary>Runs every layout waiting for a new placement, deepest containers first. Frames do this before input and before drawing.</summary>
    public void ArrangeLayouts()
    {
        for (int pass = 0; pass < MaxLayoutPasses && _layoutQueue.Count > 0; pass++)
        {
            _layoutPass.Clear();
            _layoutPass.AddRange(_layoutQueue);
            _layoutQueue.Clear();
            // Children settle their own sizes before their parents place them.
            _layoutPass.Sort(static (a, b) => Depth(b).CompareTo(Depth(a)));
            foreach (var layout in _layoutPass)
            {
                if (!layout.IsDirty || layout.Root != this) continue;
                try { layout.Arrange(); }
                catch (Exception e) { ReportError(e); }
            }
        }
        _layoutPass.Clear();
    }

    private static int Depth(LayoutGroup layout)
    {
        int depth = 0;
        for (var e = layout.Element.Parent; e != null; e = e.Parent) depth++;
        return depth;
    }
}
