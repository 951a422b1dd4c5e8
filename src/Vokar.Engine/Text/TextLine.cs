namespace Vokar.Engine.Text;

/// <summary>One laid-out line of a label, in the label's local space (y up, relative to the pivot).</summary>
public struct TextLine
{
    /// <summary>Index in the raw text where the line starts (tags just before its first character included).</summary>
    public int startIndex;

    /// <summary>Number of raw chars the line covers, its ending line feed or break spaces included.</summary>
    public int length;

    /// <summary>First and one-past-last element of the line, in string order.</summary>
    public int firstElement, endElement;

    /// <summary>The elements that take room on the line: break spaces and line feeds trimmed off.</summary>
    public int visibleStart, visibleEnd;

    /// <summary>Left edge and width of the line's visible part (break spaces and line feeds excluded).</summary>
    public float x, width;

    /// <summary>The baseline, and the extent above and below it.</summary>
    public float baseline, ascent, descent;

    public readonly float top => baseline + ascent;
    public readonly float bottom => baseline - descent;
}
