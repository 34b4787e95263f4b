using Tallora.Toolkit.Scene;

namespace Tallora.Toolkit.Input;

/// <summary>
/// A form's keyboard: Enter (or keypad Enter) in one of its fields raises <see cref="OnSubmit"/> (the
/// form's default button) and Escape <see cref="OnCancel"/>; <see cref="Order"/> sets where its
/// controls come in the window's Tab order. It handles the presses that bubble up from a focused
/// control inside it and, while nothing is focused, the presses of the screen (or modal panel) it is
/// the first shown scope of.
/// </summary>
/// <remarks>
/// Tab and Shift+Tab belong to the window: they walk every control of the topmost window in reading
/// order and wrap there (see <see cref="InputSystem.MoveFocusInWindow"/>). A scope that must keep Tab
/// among its own controls sets <see cref="Cycle"/>. Controls handle their own keys first: a text
/// field ends editing on Enter and lets the press go on, so Enter in a field sends the form; a
/// focused button takes Enter itself. A press that a scope uses goes no further up.
/// </remarks>
public sealed class FocusScope : Component, IKeyHandler
{
    /// <summary>
    /// The scope's controls in Tab order; they come in this order where the first of them would come,
    /// and the scope's other controls follow. When empty, reading order holds.
    /// </summary>
    public List<ISelectable> Order { get; private set; } = new();

    /// <summary>Raised by Enter or keypad Enter that reaches the scope from a focused control (see <see cref="SubmitsWithNothingFocused"/>).</summary>
    public UiEvent OnSubmit { get; private set; } = new();

    /// <summary>Raised by Escape that reaches the scope.</summary>
    public UiEvent OnCancel { get; private set; } = new();

    /// <summary>
    /// Whether Enter sends the form also while nothing is focused (off by default: with nothing
    /// focused Enter does nothing, so a stray press sends nothing).
    /// </summary>
    public bool SubmitsWithNothingFocused { get; set; }

    /// <summary>
    /// Whether Tab goes round the scope's own order only, and from any control outside it to the
    /// first (off by default: Tab walks the whole window).
    /// </summary>
    public bool Cycle { get; set; }

    /// <summary>In a cycling scope, whether Shift+Tab moves backwards (default); when false, Shift+Tab moves on like Tab.</summary>
    public bool ShiftTabGoesBack { get; set; } = true;

    /// <summary>In a cycling scope, whether moving past the last control comes back to the first (default), and before the first to the last.</summary>
    public bool Wrap { get; set; } = true;

    /// <summary>Sets the Tab order and returns the scope.</summary>
    public FocusScope Through(params ISelectable[] controls)
    {
        Order.Clear();
        Order.AddRange(controls);
        return this;
    }

    /// <summary>The scope's controls in order (those that cannot take the focus now included, when the order is set).</summary>
    public IReadOnlyList<ISelectable> EffectiveOrder() => Order.Count > 0 ? Order : FocusChain.Of(Element);

    /// <summary>
    /// Moves the focus <paramref name="step"/> controls on within the scope's order (negative: back),
    /// skipping those that cannot take it. From a control outside the order, forward starts at the
    /// first and back at the last. Returns whether the focus moved.
    /// </summary>
    public bool MoveFocus(int step)
    {
        var root = Root;
        var order = EffectiveOrder();
        int n = order.Count;
        if (root == null || n == 0 || step == 0) return false;
        int direction = Math.Sign(step);
        int current = FocusChain.IndexOf(order, root.Input.Selected);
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
            if (Cycle && MoveFocus(e.Shift && ShiftTabGoesBack ? -1 : 1)) e.Handled = true;
        }
        else if (e.IsSubmit && OnSubmit.ListenerCount > 0 && (e.FromFocus || SubmitsWithNothingFocused))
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
}
