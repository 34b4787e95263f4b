namespace Tallora.Toolkit.Rendering;

/// <summary>Measures text as the host's font will draw it.</summary>
public interface ITextMeasurer
{
    /// <summary>The width of <paramref name="text"/> at <paramref name="fontSize"/>, in canvas units.</summary>
    float MeasureWidth(ReadOnlySpan<char> text, float fontSize);

    /// <summary>The height of one line of text at <paramref name="fontSize"/>.</summary>
    float LineHeight(float fontSize);
}
