using Vokar.Engine;

namespace Vokar.Engine.Tests.Storage;

public sealed class EngineJsonTests
{
    public enum Kind { A, B, C }

    public class Item
    {
        public string word = "";
        public int count = 3;
    }

    public class Record
    {
        public string zeta = "z";
        public int alpha = 1;
        public Kind kind = Kind.B;
        public List<Item> items = new();
        public int[] scores = { 1, 2 };
        public string Hidden { get; set; } = "not a field";
        [NonSerialized] public int skipped = 9;
        private int secret = 4;
        public int Secret => secret;
    }

    public class Derived : Record
    {
        public bool extra = true;
    }

    [Fact]
    public void WritesPublicFieldsInDeclarationOrderCompactly()
    {
        var json = EngineJson.ToJson(new Record { items = { new Item { word = "قط" } } });
        Assert.Equal("{\"zeta\":\"z\",\"alpha\":1,\"kind\":1,\"items\":[{\"word\":\"قط\",\"count\":3}],\"scores\":[1,2]}", json);
        Assert.Equal("{\"zeta\":\"z\",\"alpha\":1,\"kind\":1,\"items\":[],\"scores\":[1,2],\"extra\":true}", EngineJson.ToJson(new Derived()));
    }

    [Fact]
    public void ReadsByNameIgnoringUnknownMembersAndKeepingDefaultsForMissingOnes()
    {
        var r = EngineJson.FromJson<Record>("{\"alpha\":5,\"unknown\":{\"deep\":[1]},\"items\":[{\"word\":\"x\"}]}");
        Assert.Equal(5, r.alpha);
        Assert.Equal("z", r.zeta);
        Assert.Equal(Kind.B, r.kind);
        Assert.Equal(3, r.items[0].count);
        Assert.Equal(new[] { 1, 2 }, r.scores);
    }

    [Theory]
    [InlineData("")]
    [InlineData("not json")]
    [InlineData("{\"alpha\":\"five\"}")]
    [InlineData("null")]
    public void TryFromJsonReportsBadTextInsteadOfThrowing(string text)
    {
        Assert.False(EngineJson.TryFromJson<Record>(text, out _, out var error));
        Assert.False(string.IsNullOrEmpty(error));
    }

    [Fact]
    public void TheGenericReaderParsesAnyJsonOrSaysWhy()
    {
        var node = EngineJson.Parse("{\"records\":[{\"name\":\"a\",\"score\":10}]}", out _);
        Assert.Equal(10, node!["records"]![0]!["score"]!.GetValue<int>());
        Assert.Null(EngineJson.Parse("{oops", out var error));
        Assert.NotNull(error);
    }
}
