namespace Vokar.Engine.Text;

/// <summary>Which colour span is open at the current point of a text being written.</summary>
internal struct TagState
{
    public int innermost;

    public static TagState Closed => new() { innermost = -1 };
}
