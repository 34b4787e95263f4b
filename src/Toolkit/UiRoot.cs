using Tallora.Toolkit.Frames;
using Tallora.Toolkit.Input;
using Tallora.Toolkit.Rendering;
using Tallora.Toolkit.Scene;
using Tallora.Toolkit.Screens;
using Tallora.Toolkit.Theming;

namespace Tallora.Toolkit;

/// <summary>
/// The toolkit's root: the screens, the layer of elements kept across screens, the overlay for
/// pop-ups, the UI-thread scheduler and the input system. A host calls <see cref="RunFrame"/> once per
/// frame, which runs the fixed sequence: input, background loads, posted work, update, tweens, draw,
/// removals; layouts waiting for a new placement run before input and before drawing.
/// </summary>
public sealed partial class UiRoot
{
    /// <summary>Creates a root with the given theme (the default theme when null).</summary>
    public UiRoot(Theme? theme = null)
    {
        Theme = theme ?? Theme.Default;
        Scheduler = new UiScheduler(ReportError);
        Input = new InputSystem(this);
        Screens = new ScreenManager(this);
        Persistent = new Element("Persistent");
        Persistent.AttachAsTop(this, null);
        Overlay = new Element("Overlay");
        Overlay.AttachAsTop(this, null);
        Persistent.UpdateShown(true, this);
        Overlay.UpdateShown(true, this);
        Tooltip = Overlay.Add(new Widgets.Tooltip());
        SizeLayers();
    }

    /// <summary>Shows the whole text of a label that is cut short, on the overlay.</summary>
    public Widgets.Tooltip Tooltip { get; }

    /// <summary>Colours, spacing and font sizes.</summary>
    public Theme Theme { get; }

    /// <summary>The screens.</summary>
    public ScreenManager Screens { get; }

    /// <summary>Work for the UI thread and the frame clock.</summary>
    public UiScheduler Scheduler { get; }

    /// <summary>The running tweens (see <see cref="Animation.TweenExtensions"/>).</summary>
    public Animation.TweenRunner Tweens { get; } = new();

    /// <summary>Pointer, keyboard and selection.</summary>
    public InputSystem Input { get; }

    /// <summary>Elements that survive screen changes (drawn above the screen).</summary>
    public Element Persistent { get; }

    /// <summary>Pop-ups such as an open dropdown's list (drawn above everything).</summary>
    public Element Overlay { get; }

    /// <summary>Measures text as the host draws it; set by the host.</summary>
    public ITextMeasurer TextMeasurer { get; set; } = new FixedWidthTextMeasurer();

    /// <summary>Reads image files into toolkit images; set by the host (both hosts decode with stb_image and keep the pixels).</summary>
    public IImageLoader Images { get; set; } = new PngImageLoader();

    /// <summary>The clipboard; set by the host.</summary>
    public IClipboard Clipboard { get; set; } = new MemoryClipboard();

    /// <summary>Frames run so far.</summary>
    public long FrameCount { get; private set; }

    /// <summary>The delta of the current frame, in seconds.</summary>
    public float DeltaTime { get; private set; }

    /// <summary>Seconds of frame time since the first frame.</summary>
    public double Time { get; private set; }

    /// <summary>Raised for a failure that escaped a controller, posted work or a screen load; the app logs it.</summary>
    public event Action<Exception>? Error;

    /// <summary>Moves <paramref name="element"/> to the layer that survives screen changes, keeping where it is drawn.</summary>
    public void KeepAcrossScreens(Element element)
    {
        var world = element.WorldPosition;
        Persistent.AddChild(element);
        element.WorldPosition = world;
    }

    /// <summary>Runs one frame: layouts, input, background loads, posted work, update, tweens, layouts, draw, end-of-frame removals.</summary>
    public void RunFrame(InputFrame input, float deltaSeconds, IRenderer? renderer)
    {
        var previous = SynchronizationContext.Current;
        SynchronizationContext.SetSynchronizationContext(Scheduler.Context);
        try
        {
            FrameCount++;
            DeltaTime = deltaSeconds;
            ArrangeLayouts();
            NextRedraw = null;
            try
            {
                Input.SettleFocus();
                Input.Dispatch(input);
            }
            catch (Exception e) { ReportError(e); }
            try { Screens.AdvanceLoads(); }
            catch (Exception e) { ReportError(e); }
            Scheduler.Pump(Time);
            UpdateComponents(deltaSeconds);
            Tweens.Advance(deltaSeconds);
            ArrangeLayouts();
            try { Input.SettleFocus(); }
            catch (Exception e) { ReportError(e); }
            if (renderer != null) Draw(renderer);
            ProcessRemovals();
            Time += deltaSeconds;
        }
        finally
        {
            SynchronizationContext.SetSynchronizationContext(previous);
        }
    }

    /// <summary>
    /// The earliest frame-clock time a component asked to be drawn again at (a caret's next blink,
    /// say), or null; asked afresh in every frame.
    /// </summary>
    public double? NextRedraw { get; private set; }

    /// <summary>
    /// Asks for a frame at frame-clock time <paramref name="time"/>, for a picture that changes with
    /// time alone (nothing else would wake a host that sleeps while nothing changes). Call while drawing.
    /// </summary>
    public void RequestRedraw(double time)
    {
        if (NextRedraw == null || time < NextRedraw) NextRedraw = time;
    }

    /// <summary>
    /// The earliest frame-clock time something is due at: a waiting continuation or a requested
    /// redraw; <see cref="Time"/> when the next frame has work at once (posted work, a screen loading
    /// in the background, a running tween); null when nothing is due.
    /// </summary>
    public double? NextDue
    {
        get
        {
            // Running tweens move something every frame, even while what they move has not shown it yet.
            if (Scheduler.Context.Pending > 0 || Screens.IsLoading || Tweens.Count > 0) return Time;
            var due = Scheduler.NextDue;
            if (NextRedraw is { } redraw && (due == null || redraw < due)) due = redraw;
            return due;
        }
    }

    /// <summary>
    /// Lets a task started from a controller run on; should it fail, the failure goes to
    /// <see cref="Error"/> instead of being lost with the task.
    /// </summary>
    public void Observe(Task task)
    {
        if (task.IsCompletedSuccessfully) return;
        task.ContinueWith(static (t, root) => ((UiRoot)root!).ReportError(t.Exception!.GetBaseException()), this,
            CancellationToken.None, TaskContinuationOptions.OnlyOnFaulted | TaskContinuationOptions.ExecuteSynchronously,
            TaskScheduler.Default);
    }

    /// <summary>Passes a failure to <see cref="Error"/> listeners (or to standard error when there are none).</summary>
    public void ReportError(Exception e)
    {
        if (Error != null) Error(e);
        else Console.Error.WriteLine(e);
    }
}
