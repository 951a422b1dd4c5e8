using Vokar.Engine.Text;

namespace Orvandel.RtlTextLocalization;

/// <summary>How a right-to-left label is aligned in one language.</summary>
[Serializable]
public class LocalStyle
{
    public string local = "";
    public TextAlignment alignment = TextAlignment.Center;
}
