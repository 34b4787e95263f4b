using Tallora.Toolkit.Scene;

namespace Tallora.Toolkit.Input;

/// <summary>
/// A container's keyboard: Tab and Shift+Tab move the focus through its controls in order, Enter
/// (or keypad Enter) raises <see cref="OnSubmit"/> and Escape <see cref="OnCancel"/>. It handles
/// the presses that bubble up from a focused control inside it, and, while nothing is focused, the
/// presses of the screen (or modal panel) it is the first shown scope of.
/// </summary>
/// <remarks>
/// Controls handle their own keys first: a text field ends editing on Enter and lets the press go
/// on, so Enter in a field sends the form. A press that a scope uses goes no further up; a scope
/// without submit listeners lets Enter pass, and one without controls lets Tab pass.
/// </remarks>
public sealed class FocusScope : Component, IKeyHandler
{
    /// <summary>
    /// The controls in Tab order. When empty, the focusable controls below the scope's element are
    /// taken in tree order.
    /// </summary>
    public List<ISelectable> Order { get; private set; } = new();

    /// <summary>Raised by Enter or keypad Enter that reaches the scope.</summary>
    public UiEvent OnSubmit { get; private set; } = new();

    /// <summary>Raised by Escape that reaches the scope.</summary>
    public UiEvent OnCancel { get; private set; } = new();

    /// <summary>Whether Shift+Tab moves backwards (default); when false, Shift+Tab moves on like Tab.</summary>
    public bool ShiftTabGoesBack { get; set; } = true;

    /// <summary>Whether moving past the last control comes back to the first (default), and before the first to the last.</summary>
    public bool Wrap { get; set; } = true;

    /// <summary>Sets the Tab order and returns the scope.</summary>
    public FocusScope Through(params ISelectable[] controls)
    {
        Order.Clear();
        Order.AddRange(controls);
        return this;
    }

    /// <summary>The controls Tab moves through now, in order (those that cannot take the focus included).</summary>
    public IReadOnlyList<ISelectable> EffectiveOrder()
    {
        if (Order.Count > 0) return Order;
        var found = new List<ISelectable>();
        Collect(Element, found);
        return found;
    }

    /// <summary>
    /// Moves the focus <paramref name="step"/> controls on (negative: back), skipping those that
    /// cannot take it. From a control outside the order, forward starts at the first and back at the
    /// last. Returns whether the focus moved.
    /// </summary>
    public bool MoveFocus(int step)
    {
        var root = Root;
        var order = EffectiveOrder();
        int n = order.Count;
        if (root == null || n == 0 || step == 0) return false;
        int direction = Math.Sign(step);
        int current = IndexOf(order, root.Input.Selected);
        int next = current < 0 ? (direction > 0 ? 0 : n - 1) : current + step;
        for (int tries = 0; tries < n; tries++, next += direction)
        {
            if (next < 0 || next >= n)
            {
                if (!Wrap) return false;
                next = ((next % n) + n) % n;
            }
            var candidate = order[next];
            if (candidate is Component c && (!c.IsActive || c.Root != root)) continue;
            if (!candidate.CanSelect) continue;
            root.Input.Select(candidate);
            return true;
        }
        return false;
    }

    /// <summary>Focuses the first control that can take the focus; returns whether one did.</summary>
    public bool FocusFirst()
    {
        Root?.Input.Select(null);
        return MoveFocus(1);
    }

    /// <inheritdoc />
    public void OnKey(KeyEvent e)
    {
        if (e.Key == Key.Tab)
        {
            if (MoveFocus(e.Shift && ShiftTabGoesBack ? -1 : 1)) e.Handled = true;
        }
        else if (e.IsSubmit && OnSubmit.ListenerCount > 0)
        {
            e.Handled = true;
            OnSubmit.Invoke();
        }
        else if (e.Key == Key.Escape && OnCancel.ListenerCount > 0)
        {
            e.Handled = true;
            OnCancel.Invoke();
        }
    }

    private static int IndexOf(IReadOnlyList<ISelectable> order, ISelectable? selected)
    {
        if (selected == null) return -1;
        for (int i = 0; i < order.Count; i++)
            if (ReferenceEquals(order[i], selected)) return i;
        return -1;
    }

    private static void Collect(Element element, List<ISelectable> found)
    {
        foreach (var c in element.Components)
            if (c is ISelectable s) found.Add(s);
        foreach (var child in element.Children)
            if (child.Active && !child.IsDestroyed) Collect(child, found);
    }
}
