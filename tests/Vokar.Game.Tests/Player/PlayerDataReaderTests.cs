/*
 * Feeds small JSON records to PlayerDataReader.Read and checks that a refused member falls back to
 * its new-player value while the others are still read. Each row holds the stored text, the
 * refused names joined by ", ", and the whole record flattened as
 * name|coins|score|wins|powerUps|countryCode. Comparing the whole record shows that one refusal
 * leaves its neighbours alone.
 */
using Quillmaren.Games.Vokar;

namespace Vokar.Game.Tests.Player;

public sealed class PlayerDataReaderTests
{
    // A member refused keeps the new player's value (name "", coins 100, score 0, wins 0, power-ups 10/10/10, country GO).
    [Theory]
    // Numbers that are not whole, or do not fit the member's type.
    [InlineData("{\"coins\":2.5}", "coins", "|100|0|0|10,10,10|GO")]
    [InlineData("{\"coins\":-0.5}", "coins", "|100|0|0|10,10,10|GO")]
    [InlineData("{\"coins\":2147483648}", "coins", "|100|0|0|10,10,10|GO")]
    [InlineData("{\"coins\":-2147483649}", "coins", "|100|0|0|10,10,10|GO")]
    [InlineData("{\"coins\":2147483647,\"wins\":-2147483649}", "", "|2147483647|0|-2147483649|10,10,10|GO")]
    [InlineData("{\"coins\":-2147483648}", "", "|-2147483648|0|0|10,10,10|GO")]
    [InlineData("{\"score\":1.5,\"wins\":4.0}", "score", "|100|0|4|10,10,10|GO")]
    [InlineData("{\"score\":1e19,\"wins\":2e3}", "score", "|100|0|2000|10,10,10|GO")]
    [InlineData("{\"powerUps\":[1,2.5,3]}", "powerUps", "|100|0|0|10,10,10|GO")]
    [InlineData("{\"powerUps\":[1,2,3000000000]}", "powerUps", "|100|0|0|10,10,10|GO")]
    [InlineData("{\"powerUps\":[1,null,3]}", "powerUps", "|100|0|0|10,10,10|GO")]
    [InlineData("{\"powerUps\":[4,5,6,7]}", "", "|100|0|0|4,5,6,7|GO")]
    // Members of the wrong JSON kind.
    [InlineData("{\"name\":5,\"coins\":7}", "name", "|7|0|0|10,10,10|GO")]
    [InlineData("{\"name\":true,\"countryCode\":[\"JO\"]}", "name, countryCode", "|100|0|0|10,10,10|GO")]
    [InlineData("{\"name\":\"Lina\",\"powerUps\":{\"0\":1}}", "powerUps", "Lina|100|0|0|10,10,10|GO")]
    [InlineData("{\"coins\":\"12\",\"score\":[3],\"countryCode\":\"EG\"}", "coins, score", "|100|0|0|10,10,10|EG")]
    public void AMemberThatIsNotAWholeNumberInRangeOrOfItsKindIsRefusedAlone(string stored, string refused, string kept)
    {
        var problems = new List<string>();
        var data = PlayerDataReader.Read(stored, problems, out var error);

        Assert.NotNull(data);
        // A refused member is reported through problems only; error stays null and a record still
        // comes back.
        Assert.Null(error);
        Assert.Equal(refused, string.Join(", ", problems));
        // Whole values in other notations count: 4.0 gives 4 and 2e3 gives 2000. One bad element
        // refuses the whole array, so [1,2.5,3] leaves 10,10,10.
        Assert.Equal(kept, $"{data.name}|{data.coins}|{data.score}|{data.wins}|{string.Join(",", data.powerUps)}|{data.countryCode}");
    }
}
