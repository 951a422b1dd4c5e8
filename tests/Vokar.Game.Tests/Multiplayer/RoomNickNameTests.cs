/*
 * Pins the text form in which a name, an avatar and a country travel as a room nickname:
 * EngineJson.ToJson writes it and RoomNickName.Parse reads it back. The tests give Parse complete,
 * partial, mistyped, plain and overlong texts, and expect a readable record from all of them
 * instead of an exception.
 */
using Quillmaren.Games.Vokar;
using Vokar.Engine;

namespace Vokar.Game.Tests.Multiplayer;

public sealed class RoomNickNameTests : IDisposable
{
    private readonly HeadlessHost host = new();

    public void Dispose() => host.Dispose();

    [Fact]
    public void TheNicknameIsTheCompactRecordInItsOrderAndReadsBack()
    {
        var text = EngineJson.ToJson(new RoomNickName { name = "سارة", avatar = "https://a.test/s.png", countryCode = "EG" });
        Assert.Equal("{\"name\":\"سارة\",\"avatar\":\"https://a.test/s.png\",\"countryCode\":\"EG\"}", text);
        var back = RoomNickName.Parse(text);
        Assert.Equal(("سارة", "https://a.test/s.png", "EG"), (back.name, back.avatar, back.countryCode));
    }

    /// <summary>
    /// A member of the wrong type reads as empty text, while a text that is not a JSON object
    /// becomes the name whole, so ["Ann"] keeps its brackets and quotes.
    /// </summary>
    [Theory]
    [InlineData("{\"name\":\"Ann\",\"avatar\":\"\",\"countryCode\":\"GB\"}", "Ann", "", "GB")]
    [InlineData("{\"name\":\"Ann\"}", "Ann", "", "")]
    [InlineData("{\"name\":7,\"avatar\":[1],\"countryCode\":null}", "", "", "")]
    [InlineData("Plain Bob", "Plain Bob", "", "")]
    [InlineData("{not json", "{not json", "", "")]
    [InlineData("[\"Ann\"]", "[\"Ann\"]", "", "")]
    [InlineData("", "", "", "")]
    public void ANicknameThatIsNotTheRecordShowsAsAPlainNameWithNoAvatar(string nickName, string name, string avatar, string country)
    {
        var read = RoomNickName.Parse(nickName);
        Assert.Equal((name, avatar, country), (read.name, read.avatar, read.countryCode));
    }

    [Fact]
    public void AnOverlongNameFromAPeerIsCut()
    {
        var read = RoomNickName.Parse("{\"name\":\"" + new string('x', 100_000) + "\",\"avatar\":\"\",\"countryCode\":\"\"}");
        Assert.Equal(64, read.name.Length);
        // Plain text takes another route through Parse than the record above, so the limit of 64
        // is checked on it as well.
        Assert.Equal(64, RoomNickName.Parse(new string('y', 5000)).name.Length);
    }
}
