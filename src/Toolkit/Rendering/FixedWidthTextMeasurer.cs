namespace Tallora.Toolkit.Rendering;

/// <summary>
/// A measurer where every character has the same advance; the headless host uses it so that text
/// layout is exact and repeatable without a font.
/// </summary>
public sealed class FixedWidthTextMeasurer : ITextMeasurer
{
    /// <summary>The advance of one character as a share of the font size.</summary>
    public float AdvanceRatio { get; init; } = 0.5f;

    /// <inheritdoc />
    public float MeasureWidth(ReadOnlySpan<char> text, float fontSize) => text.Length * fontSize * AdvanceRatio;

    /// <inheritdoc />
    public float LineHeight(float fontSize) => fontSize * 1.2f;
}
