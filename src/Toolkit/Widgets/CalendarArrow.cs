using System.Numerics;
using Tallora.Toolkit.Input;
using Tallora.Toolkit.Rendering;
using Tallora.Toolkit.Scene;

namespace Tallora.Toolkit.Widgets;

/// <summary>
/// An arrow in a <see cref="Calendar"/>'s header that moves the current date by a month or a year
/// (drawn as one chevron or two), or, in the year view, the page of years.
/// </summary>
public sealed class CalendarArrow(Calendar owner, int months) : Component, IPointerClickHandler, IPointerEnterHandler, IPointerExitHandler
{
    private bool _hovered;

    /// <summary>Months the arrow moves by: ±1, or ±12 for a year.</summary>
    public int Months => months;

    internal bool OnBand { get; set; }

    /// <inheritdoc />
    public override bool IsPointerTarget => true;

    /// <inheritdoc />
    public void OnPointerClick(PointerEvent e) => owner.OnArrow(months);

    /// <inheritdoc />
    public void OnPointerEnter(PointerEvent e) => _hovered = true;

    /// <inheritdoc />
    public void OnPointerExit(PointerEvent e) => _hovered = false;

    /// <inheritdoc />
    protected internal override void OnCopied(CopyMap map) => _hovered = false;

    /// <inheritdoc />
    protected internal override void Draw(in DrawContext context)
    {
        var theme = context.Theme;
        var r = context.Renderer;
        var rect = Element.LocalRect;
        if (_hovered)
            r.FillRoundedRect(rect, rect.Height / 2, context.Fade(OnBand ? theme.PrimaryHover : theme.Selection));
        var color = context.Fade(OnBand ? theme.OnPrimary : theme.Primary);
        float cx = rect.Width / 2, cy = rect.Height / 2, half = 6, dir = Math.Sign(months);
        int chevrons = Math.Abs(months) >= 12 ? 2 : 1;
        for (int i = 0; i < chevrons; i++)
        {
            float tipX = cx + dir * (half / 2) + (chevrons == 2 ? (i == 0 ? -4 : 4) * dir : 0);
            r.DrawLine(new Vector2(tipX - dir * half, cy - half), new Vector2(tipX, cy), 2, color);
            r.DrawLine(new Vector2(tipX, cy), new Vector2(tipX - dir * half, cy + half), 2, color);
        }
    }
}
