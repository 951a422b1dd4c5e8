using Quillmaren.Games.Vokar;
using Vokar.Engine;
using Vokar.Engine.UI;

namespace Vokar.Game.Tests.Localization;

/// <summary>A player's words shown on a label are shaped right to left whenever they hold an Arabic letter.</summary>
public sealed class DataTextDirectionTests : IDisposable
{
    private readonly HeadlessHost host = new();

    public void Dispose() => host.Dispose();

    [Theory]
    [InlineData("Bilal", false)]
    [InlineData("بلال", true)]
    // A line that opens with a Latin name and goes on in Arabic (the rematch and reconnecting lines) must
    // still be shaped, or its Arabic shows unjoined and back to front.
    [InlineData("Guest No.025626020000 يريد مباراة أخرى!", true)]
    [InlineData("12345 !", false)]
    [InlineData("", false)]
    public void ALabelIsShapedRightToLeftWhenItsTextHoldsAnArabicLetter(string text, bool rightToLeft)
    {
        var label = host.runtime.CreateObject("Name").AddComponent<Text>();
        label.isRightToLeftText = !rightToLeft;
        GameTexts.SetDataText(label, text);
        Assert.Equal(rightToLeft, label.isRightToLeftText);
        Assert.Equal(text, label.text);
    }
}
