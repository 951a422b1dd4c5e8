namespace Vokar.Engine.Text;

/// <summary>A growable run of shaped characters, each with the index of the plain-text character it came from.</summary>
internal sealed class ShapingBuffer
{
    public char[] chars;
    public int[] source;
    public int count;

    public ShapingBuffer(int capacity)
    {
        capacity = Math.Max(capacity, 4);
        chars = new char[capacity];
        source = new int[capacity];
    }

    public void Clear() => count = 0;

    public void Add(char c, int sourceIndex)
    {
        if (count == chars.Length)
        {
            Array.Resize(ref chars, count * 2);
            Array.Resize(ref source, count * 2);
        }
        chars[count] = c;
        source[count] = sourceIndex;
        count++;
    }
}
