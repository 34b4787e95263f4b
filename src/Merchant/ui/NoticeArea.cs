using System.Numerics;
using Tallora.Merchant.Shell.Platform;
using Tallora.Toolkit.Animation;
using Tallora.Toolkit.Input;
using Tallora.Toolkit.Layout;
using Tallora.Toolkit.Scene;
using Tallora.Toolkit.Screens;
using Tallora.Toolkit.Widgets;
using static Tallora.Merchant.Ui.ScreenKit;

namespace Tallora.Merchant.Ui;

/// <summary>
/// Shows the <see cref="NoticeBoard"/> over every screen: one card per notice, stacked with the newest
/// lowest ("Notices/Notice1"), each with its text ("Text") and a close control ("Close"). The stack
/// goes in the window's bottom right corner unless it would cover a control there: then to the first
/// place, up from the bottom edge, that covers none (<see cref="NoticePlace"/>), looked for again every
/// frame while notices are shown, so a control that moves under them (a resize, a scroll) is
/// uncovered. Only the cards take the pointer; around them it reaches the screen. A success fades after
/// <see cref="SuccessSeconds"/>; a failure stays until its close control or Escape takes it away (Escape
/// takes the newest failure first, before the screen hears the press). Nothing here takes the focus: a
/// field being typed in keeps it.
/// </summary>
public sealed class NoticeArea : Component, IPreviewKeyHandler
{
    /// <summary>How long a success stays before it fades, in seconds.</summary>
    public const double SuccessSeconds = 4;

    /// <summary>How long the fade takes, in seconds.</summary>
    public const float FadeSeconds = 0.4f;

    /// <summary>The width of a notice card.</summary>
    public const float Width = 440;

    private const float Margin = 20, Gap = 10, Pad = 14, CloseSize = 32, MaxLines = 6;

    private readonly Dictionary<PostedNotice, Element> _cards = new();
    private readonly NoticePlace _place = new();
    private float _stackHeight;
    private Vector2? _placed;
    private int _placedCount;
    private NoticeBoard _board = null!;

    /// <summary>The board it shows.</summary>
    public NoticeBoard Board => _board;

    /// <summary>
    /// Puts the notice area into the layer kept across screens as soon as the first screen opens
    /// (the window's root is known then), once.
    /// </summary>
    public static void MountWhenShown(ScreenManager screens, NoticeBoard board)
    {
        void Mount(Screen screen)
        {
            var root = screen.Root.Root;
            if (root == null) return;
            screens.Opened -= Mount;
            if (root.Persistent.Child("Notices") != null) return;
            var e = new Element("Notices");
            var area = e.Add(new NoticeArea());
            area._board = board;
            root.Persistent.AddChild(e);
            e.Stretch();
            board.Changed += area.Refresh;
            area.Refresh();
        }
        screens.Opened += Mount;
    }

    /// <inheritdoc />
    public void OnPreviewKey(KeyEvent e)
    {
        if (e.Key != Key.Escape) return;
        var failure = _board.Shown.FirstOrDefault(n => n.Failure);
        if (failure == null) return;
        e.Handled = true;
        _board.Dismiss(failure);
    }

    // Cards for new notices, none for those gone, and every card in its place: newest at the bottom.
    private void Refresh()
    {
        foreach (var gone in _cards.Keys.Where(n => !_board.Shown.Contains(n)).ToList())
        {
            _cards[gone].Destroy();
            _cards.Remove(gone);
        }
        // Heights first: the stack is placed as a whole (Place), oldest on top.
        _stackHeight = 0;
        for (int i = _board.Shown.Count - 1; i >= 0; i--)
        {
            var notice = _board.Shown[i];
            if (!_cards.TryGetValue(notice, out var card))
            {
                card = NewCard(notice);
                _cards[notice] = card;
            }
            card.Name = "Notice" + (i + 1);
            float height = HeightOf(card);
            card.Size = new Vector2(Width, height);
            _stackHeight += height + (i > 0 ? Gap : 0);
        }
        _placed = null;
        Place();
    }

    /// <inheritdoc />
    protected override void Update(float deltaSeconds)
    {
        if (_board.Shown.Count > 0) Place();
    }

    // Puts the stack where it covers no control. Where the whole stack finds no such place, only the
    // newest notice is shown, the others wait on the board (shown again once there is room); where even
    // that one finds none, it goes where it covers fewest.
    private void Place()
    {
        if (Root is not { } root || _board.Shown.Count == 0) return;
        _place.Read(root, Element);
        var (at, covered) = _place.Find(new Vector2(Width, _stackHeight), Margin);
        int shown = _board.Shown.Count;
        if (covered > 0 && shown > 1)
        {
            var newest = _cards[_board.Shown[0]];
            var (alone, coveredAlone) = _place.Find(newest.Size with { X = Width }, Margin);
            if (coveredAlone < covered) (at, shown) = (alone, 1);
        }
        if (at == _placed && shown == _placedCount) return;
        (_placed, _placedCount) = (at, shown);
        float y = at.Y;
        for (int i = _board.Shown.Count - 1; i >= 0; i--)
        {
            var card = _cards[_board.Shown[i]];
            card.Active = i < shown;
            if (i >= shown) continue;
            card.Place(at.X, y, Width, card.Size.Y);
            y += card.Size.Y + Gap;
        }
    }

    private Element NewCard(PostedNotice notice)
    {
        var card = Element.AddChild("Notice");
        card.Add(new Panel { Color = Theme.Surface, Border = notice.Failure ? Theme.Error : Theme.Border, Shadow = true });
        card.AddChild("Bar").Place(0, 0, 6, 56).Add(new Panel { Color = notice.Failure ? Theme.Error : Theme.Primary, CornerRadius = 3 });
        var text = card.Text("Text", Pad + 4, Pad, Width - 2 * Pad - 4 - CloseSize - 6, 28, notice.Text, Theme.FontSmall,
            color: notice.Failure ? Theme.Error : Theme.Text, wrap: true);
        text.CenterVertically = false;
        var close = card.AddChild("Close").Place(Width - Pad / 2 - CloseSize, Pad / 2, CloseSize, CloseSize)
            .Add(new Button { Normal = Theme.Surface, Hover = Theme.Field, Pressed = Theme.Border });
        close.Element.Add(new Label { Text = "×", FontSize = Theme.FontBody, Alignment = TextAlignment.Center, Color = Theme.MutedText });
        close.OnClick.AddListener(() => _board.Dismiss(notice));
        if (!notice.Failure) Root?.Observe(FadeLater(notice, card));
        return card;
    }

    // The card grows with its text, up to a few lines: the whole reason of a failure is read here.
    private float HeightOf(Element card)
    {
        var text = card.Child("Text")!.Require<Label>();
        var measurer = Root?.TextMeasurer;
        int lines = 1;
        float lineHeight = 20;
        if (measurer != null)
        {
            text.Layout(measurer, Theme.FontSmall);
            lines = Math.Clamp(text.Lines.Count, 1, (int)MaxLines);
            lineHeight = measurer.LineHeight(Theme.FontSmall);
        }
        float textHeight = lines * lineHeight;
        text.Element.Size = new Vector2(text.Element.Size.X, textHeight);
        float height = Math.Max(CloseSize + Pad, textHeight + 2 * Pad);
        card.Child("Bar")!.Size = new Vector2(6, height);
        return height;
    }

    private async Task FadeLater(PostedNotice notice, Element card)
    {
        await Root!.Scheduler.Delay(SuccessSeconds);
        if (!_board.Shown.Contains(notice)) return;
        await card.FadeTo(0, FadeSeconds);
        _board.Dismiss(notice);
    }
}
