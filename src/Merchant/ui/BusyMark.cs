using Tallora.Toolkit.Geometry;
using Tallora.Toolkit.Rendering;
using Tallora.Toolkit.Scene;
using Tallora.Toolkit.Widgets;

namespace Tallora.Merchant.Ui;

/// <summary>
/// A control's sign that its exchange is out: while busy, the button is inactive (so a second press,
/// or Enter in its form, sends nothing) and a short bar runs along its bottom edge. A controller
/// begins before it sends and ends in a <c>finally</c>, whatever happened.
/// </summary>
public sealed class BusyMark : Component
{
    private const double Period = 1.2, FrameSeconds = 1.0 / 30;

    /// <summary>The control it marks; null for a mark that only keeps the state (a controller built without its button).</summary>
    public Button? Button;

    /// <summary>Whether an exchange of the control is out.</summary>
    public bool IsBusy { get; private set; }

    /// <summary>The mark of <paramref name="button"/>, added to its element the first time; a free-standing mark for null.</summary>
    public static BusyMark For(Button? button)
    {
        if (button == null) return new BusyMark();
        return button.Element.Get<BusyMark>() ?? button.Element.Add(new BusyMark { Button = button });
    }

    /// <summary>Marks the control busy and returns true; returns false, changing nothing, when it already is.</summary>
    public bool TryBegin()
    {
        if (IsBusy) return false;
        IsBusy = true;
        if (Button != null) Button.Interactable = false;
        return true;
    }

    /// <summary>The exchange has ended: the control reacts again.</summary>
    public void End()
    {
        IsBusy = false;
        if (Button != null) Button.Interactable = true;
    }

    /// <summary>Runs <paramref name="exchange"/> with the control busy; does nothing when it already is.</summary>
    public async Task Run(Func<Task> exchange)
    {
        if (!TryBegin()) return;
        try
        {
            await exchange();
        }
        finally
        {
            End();
        }
    }

    /// <inheritdoc />
    protected override void OnCopied(CopyMap map) => IsBusy = false;

    /// <inheritdoc />
    protected override void Draw(in DrawContext context)
    {
        var root = Root;
        if (!IsBusy || root == null) return;
        var rect = Element.LocalRect;
        float inset = Math.Min(8, rect.Width / 8), track = rect.Width - 2 * inset, bar = Math.Max(8, track / 3);
        double phase = root.Time % Period / Period;
        float x = (float)(phase * (track + bar)) - bar;
        float from = Math.Max(0, x), to = Math.Min(track, x + bar);
        if (to > from)
            context.Renderer.FillRect(new RectF(inset + from, rect.Height - 5, to - from, 3), context.Fade(context.Theme.Primary));
        // The bar moves with time alone: ask for the next frame of it.
        root.RequestRedraw(root.Time + FrameSeconds);
    }
}
