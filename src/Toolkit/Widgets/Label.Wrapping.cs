using Tallora.Toolkit.Geometry;
using Tallora.Toolkit.Rendering;

namespace Tallora.Toolkit.Widgets;

public sealed partial class Label
{
    /// <summary>What ends a line that does not fit, or the last line shown when more follow.</summary>
    public const string Ellipsis = "\u2026";

    private readonly record struct VisiblePart(float Left, float Right, float LineX, int Start, int Length, float X);

    // The part of a line that is drawn before the ellipsis, and its width.
    private readonly record struct Cut(int Length, float Width, float EllipsisWidth);

    // Breaks one paragraph at blanks, word by word: each candidate line is measured once per word, so a
    // long paragraph costs a few measurements per word rather than one per character.
    private void BreakParagraph(ITextMeasurer measurer, float size, int start, int length, float width)
    {
        if (!Wrap || width <= 0 || measurer.MeasureWidth(_text.AsSpan(start, length), size) <= width)
        {
            _lines.Add((start, length));
            return;
        }
        int end = start + length, lineStart = start;
        while (lineStart < end)
        {
            int lineEnd = lineStart;
            while (lineEnd < end)
            {
                int next = lineEnd;
                while (next < end && _text[next] == ' ') next++;
                while (next < end && _text[next] != ' ') next++;
                if (measurer.MeasureWidth(_text.AsSpan(lineStart, next - lineStart), size) > width) break;
                lineEnd = next;
            }
            if (lineEnd >= end)
            {
                _lines.Add((lineStart, end - lineStart));
                break;
            }
            // A first word wider than the line is cut after the most characters that fit (one at least).
            if (lineEnd == lineStart) lineEnd = lineStart + LongestFit(measurer, size, lineStart, end, width);
            _lines.Add((lineStart, lineEnd - lineStart));
            lineStart = lineEnd;
            while (lineStart < end && _text[lineStart] == ' ') lineStart++;
        }
    }

    private int LongestFit(ITextMeasurer measurer, float size, int start, int end, float width)
    {
        int wordEnd = start;
        while (wordEnd < end && _text[wordEnd] != ' ') wordEnd++;
        int low = 1, high = wordEnd - start;
        while (low < high)
        {
            int mid = (low + high + 1) / 2;
            if (measurer.MeasureWidth(_text.AsSpan(start, mid), size) <= width) low = mid;
            else high = mid - 1;
        }
        // Never between the two halves of a surrogate pair.
        if (low < wordEnd - start && char.IsLowSurrogate(_text[start + low])) low = low > 1 ? low - 1 : low + 1;
        return low;
    }

    // The longest start of a line that fits before the ellipsis, without the blanks it ends in. Single
    // characters, measured one by one, give an upper bound (a font's spacing only widens the whole);
    // the exact length is then searched below it, so a long line costs only what fits.
    private Cut CutOf(ITextMeasurer measurer, int line, float size, float width)
    {
        if (_cuts.TryGetValue(line, out var known)) return known;
        var (start, length) = _lines[line];
        float ellipsis = measurer.MeasureWidth(Ellipsis, size);
        float room = width - ellipsis;
        int bound = 0;
        double sum = 0;
        while (bound < length)
        {
            int step = char.IsHighSurrogate(_text[start + bound]) && bound + 1 < length ? 2 : 1;
            sum += measurer.MeasureWidth(_text.AsSpan(start + bound, step), size);
            if (sum > room + 0.01) break;
            bound += step;
        }
        int low = 0, high = bound;
        while (low < high)
        {
            int mid = (low + high + 1) / 2;
            if (measurer.MeasureWidth(_text.AsSpan(start, mid), size) <= room + 0.01f) low = mid;
            else high = mid - 1;
        }
        if (low > 0 && low < length && char.IsLowSurrogate(_text[start + low])) low--;
        while (low > 0 && _text[start + low - 1] == ' ') low--;
        var cut = new Cut(low, low == 0 ? 0 : measurer.MeasureWidth(_text.AsSpan(start, low), size), ellipsis);
        if (_cuts.Count > 256) _cuts.Clear();
        _cuts[line] = cut;
        return cut;
    }

    // The part of a long line that lies within the view's left and right, found by measuring one
    // character at a time from the line's start, with a few characters to spare on either side;
    // kept until the layout or the view changes.
    private VisiblePart VisiblePartOf(ITextMeasurer measurer, int line, float lineX, RectF view, float size)
    {
        if (_visibleParts.TryGetValue(line, out var known) && known.Left == view.X && known.Right == view.Right && known.LineX == lineX)
            return known;
        var (start, length) = _lines[line];
        int end = start + length, i = start, first = -1;
        // In double: a very long line starts far off the canvas, where a float cannot count single characters.
        double x = lineX, firstX = lineX;
        while (i < end && x < view.Right)
        {
            int step = char.IsHighSurrogate(_text[i]) && i + 1 < end ? 2 : 1;
            float advance = measurer.MeasureWidth(_text.AsSpan(i, step), size);
            if (first < 0 && x + advance >= view.X) (first, firstX) = (i, x);
            x += advance;
            i += step;
        }
        if (first < 0) (first, firstX) = (i, x);
        const int Spare = 4;
        for (int n = 0; n < Spare && first > start; n++)
        {
            int step = first - 1 > start && char.IsLowSurrogate(_text[first - 1]) ? 2 : 1;
            first -= step;
            firstX -= measurer.MeasureWidth(_text.AsSpan(first, step), size);
        }
        int last = Math.Min(end, i + Spare);
        if (last < end && char.IsLowSurrogate(_text[last])) last++;
        var part = new VisiblePart(view.X, view.Right, lineX, first, last - first, (float)firstX);
        if (_visibleParts.Count > 256) _visibleParts.Clear();
        _visibleParts[line] = part;
        return part;
    }
}
