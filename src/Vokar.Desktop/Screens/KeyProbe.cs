using System.Text;
using Vokar.Engine;

namespace Vokar.Desktop.Screens;

/// <summary>Logs the text typed and the keys pressed in each frame that has any.</summary>
public sealed class KeyProbe : Component
{
    private readonly StringBuilder line = new();

    protected override void Update()
    {
        var input = gameObject.runtime.input;
        if (input.typedText.Count == 0 && input.keysPressed.Count == 0) return;
        line.Clear().Append("Gallery keys: typed '");
        foreach (var c in input.typedText) line.Append(char.ConvertFromUtf32(c));
        line.Append("' pressed [").AppendJoin(',', input.keysPressed).Append(']');
        gameObject.runtime.log.Info(line.ToString());
    }
}
