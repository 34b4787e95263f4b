using Tallora.Toolkit.Geometry;

namespace Tallora.Toolkit.Theming;

/// <summary>The one place for the app's colours, spacing and font sizes.</summary>
public sealed record Theme
{
    /// <summary>The theme the app ships with.</summary>
    public static Theme Default { get; } = new();

    /// <summary>Screen background.</summary>
    public Color Background { get; init; } = Color.FromHex("#F4F1EC");
    /// <summary>Panels and cards.</summary>
    public Color Surface { get; init; } = Color.FromHex("#FFFFFF");
    /// <summary>Headers and emphasis.</summary>
    public Color Primary { get; init; } = Color.FromHex("#2F5D62");
    /// <summary>Hovered primary controls.</summary>
    public Color PrimaryHover { get; init; } = Color.FromHex("#3C767C");
    /// <summary>Pressed primary controls.</summary>
    public Color PrimaryPressed { get; init; } = Color.FromHex("#234649");
    /// <summary>Text on primary colour.</summary>
    public Color OnPrimary { get; init; } = Color.FromHex("#FFFFFF");
    /// <summary>Body text.</summary>
    public Color Text { get; init; } = Color.FromHex("#1F2328");
    /// <summary>Secondary text and placeholders.</summary>
    public Color MutedText { get; init; } = Color.FromHex("#7A7F87");
    /// <summary>Inactive controls.</summary>
    public Color Disabled { get; init; } = Color.FromHex("#B9BDC3");
    /// <summary>Field backgrounds.</summary>
    public Color Field { get; init; } = Color.FromHex("#FBFBFC");
    /// <summary>Field and panel borders.</summary>
    public Color Border { get; init; } = Color.FromHex("#C9CDD2");
    /// <summary>The border of the field being edited.</summary>
    public Color Focus { get; init; } = Color.FromHex("#E07A5F");
    /// <summary>
    /// The ring around the control that has the keyboard focus: a cool blue that neither the hover
    /// shades of the controls nor the warm editing border use, so focus never reads as hover.
    /// </summary>
    public Color FocusRing { get; init; } = Color.FromHex("#1A73E8");
    /// <summary>Line width of the focus ring.</summary>
    public float FocusRingWidth { get; init; } = 3;
    /// <summary>How far the focus ring stands off the control's edge.</summary>
    public float FocusRingGap { get; init; } = 3;
    /// <summary>Selected text background.</summary>
    public Color Selection { get; init; } = Color.FromHex("#A8D0E6");
    /// <summary>Error texts.</summary>
    public Color Error { get; init; } = Color.FromHex("#B3261E");
    /// <summary>Dimming behind modal panels.</summary>
    public Color Scrim { get; init; } = new(0, 0, 0, 110);

    /// <summary>The soft shadow under cards and dialogs.</summary>
    public Color Shadow { get; init; } = new(20, 30, 40, 34);

    /// <summary>Small gaps.</summary>
    public float SpacingSmall { get; init; } = 8;
    /// <summary>Regular gaps.</summary>
    public float Spacing { get; init; } = 16;
    /// <summary>Large gaps.</summary>
    public float SpacingLarge { get; init; } = 32;
    /// <summary>Corner radius of panels and buttons.</summary>
    public float CornerRadius { get; init; } = 8;

    /// <summary>Small print.</summary>
    public float FontSmall { get; init; } = 16;
    /// <summary>Body text.</summary>
    public float FontBody { get; init; } = 20;
    /// <summary>Section titles.</summary>
    public float FontTitle { get; init; } = 28;
    /// <summary>Screen headers.</summary>
    public float FontHeader { get; init; } = 36;
}
