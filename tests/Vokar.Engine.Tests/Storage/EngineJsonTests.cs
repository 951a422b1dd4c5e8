/*
 * Pins down how EngineJson turns records into JSON and back, and how its generic reader treats
 * damaged or unusual text. ToJson, FromJson and TryFromJson work on the public fields of the small
 * classes declared here, while Parse and ParseUtf8 give a tree of nodes. The tests hold these
 * readers to the same rules: the last of a repeated member wins, and bad text comes back as an
 * error message instead of an exception. The theory data lists the inputs, and each test states
 * which results must agree.
 */
using Vokar.Engine;

namespace Vokar.Engine.Tests.Storage;

public sealed class EngineJsonTests
{
    public enum Kind { A, B, C }

    public class Item
    {
        public string word = "";
        /// <summary>
        /// Not zero, so a count missing from the text can be told apart from one reset to the
        /// type's default.
        /// </summary>
        public int count = 3;
    }

    /// <summary>
    /// Mixes fields that belong in the JSON with a property, a NonSerialized field and a private
    /// field, which the expected texts leave out.
    /// </summary>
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

    /// <summary>
    /// Its fields match the member names in LoneSurrogates, so the bad strings land in real fields
    /// instead of being skipped as unknown members.
    /// </summary>
    public class Named
    {
        public string name = "";
        public string[] list = [];
        public int n;
    }

    public class Derived : Record
    {
        public bool extra = true;
    }

    [Fact]
    public void WritesPublicFieldsInDeclarationOrderCompactly()
    {
        // The nested initializer adds to the list that the field already holds; it does not assign
        // a new one.
        var json = EngineJson.ToJson(new Record { items = { new Item { word = "قط" } } });
        // Having zeta before alpha rules out alphabetical order. The enum is written as its
        // number, so Kind.B gives 1, and Arabic letters are written as they are, not escaped.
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

    /// <summary>
    /// The last case is valid JSON, but it yields no record, so it has to count as a failure too.
    /// </summary>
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

    /// <summary>
    /// Covers a trailing comma, byte-order marks for UTF-8 and UTF-16, a stray byte, a repeated
    /// member, blank text and text cut short. In the stray case 0xC3 starts a two-byte sequence,
    /// but the quote after it cannot continue one, so decoding replaces 0xC3 alone and the quote
    /// still closes the string.
    /// </summary>
    public static TheoryData<byte[]> FileBytes => new()
    {
        System.Text.Encoding.UTF8.GetBytes("{\"a\":1,\"b\":[true,2.5,\"x\"],}"),
        new byte[] { 0xEF, 0xBB, 0xBF }.Concat(System.Text.Encoding.UTF8.GetBytes("{\"ب\":\"عربي\",\"n\":7}")).ToArray(),
        System.Text.Encoding.Unicode.GetPreamble().Concat(System.Text.Encoding.Unicode.GetBytes("{\"w\":\"u16\"}")).ToArray(),
        // Not UTF-8: the text reading replaces the stray byte.
        new byte[] { (byte)'{', (byte)'"', (byte)'k', (byte)'"', (byte)':', (byte)'"', 0xC3, (byte)'"', (byte)'}' },
        System.Text.Encoding.UTF8.GetBytes("{\"a\":1,\"a\":{\"b\":false}}"),
        System.Text.Encoding.UTF8.GetBytes("  "),
        System.Text.Encoding.UTF8.GetBytes("{\"a\":"),
    };

    [Theory]
    [MemberData(nameof(FileBytes))]
    public void A_file_read_from_its_bytes_gives_what_its_text_gives(byte[] bytes)
    {
        var path = Path.Combine(Path.GetTempPath(), "vokar-json-" + Guid.NewGuid().ToString("N") + ".json");
        try
        {
            File.WriteAllBytes(path, bytes);
            // ReadAllText picks the encoding from the byte-order mark and drops the mark;
            // ParseUtf8 gets the raw bytes and has to reach the same result itself.
            var fromText = EngineJson.Parse(File.ReadAllText(path), out var textError, allowTrailingCommas: true);
            var fromBytes = EngineJson.ParseUtf8(bytes, out var bytesError, allowTrailingCommas: true);
            Assert.Equal(fromText?.ToJsonString(), fromBytes?.ToJsonString());
            // When both readers fail, both trees are null and compare equal, so the errors are
            // compared separately. Only their presence has to match, not their wording.
            Assert.Equal(textError == null, bytesError == null);
        }
        finally
        {
            File.Delete(path);
        }
    }

    public static TheoryData<string, string, string?> RepeatedMembers => new()
    {
        // text, what the last-wins reading gives (as compact JSON), the repeated path
        { "{\"a\":1,\"a\":2}", "{\"a\":2}", "$.a" },
        { "{\"a\":{\"b\":1,\"b\":[3]},\"c\":0}", "{\"a\":{\"b\":[3]},\"c\":0}", "$.a.b" },
        { "[{\"x\":1,\"x\":null}]", "[{\"x\":null}]", "$[0].x" },
        { "{\"a\":1,\"b\":2}", "{\"a\":1,\"b\":2}", null },
    };

    [Theory]
    [MemberData(nameof(RepeatedMembers))]
    public void EveryReaderTakesTheLastOfARepeatedMemberWithAWarning(string text, string expected, string? path)
    {
        // Parse takes no logger, yet its warning is looked for in this host's log, so the host
        // must exist before the first call.
        using var host = new HeadlessHost();
        var node = EngineJson.Parse(text, out var error);
        Assert.Null(error);
        Assert.Equal(expected, node!.ToJsonString());
        Assert.Equal(path == null ? 0 : 1, EngineJson.RepeatedMembers(text).Count);
        Assert.Equal(path != null, host.log.Contains("appears more than once", LogLevel.Warning));
        // Looks at the newest log entry, so it has to come before the record reader below, whose
        // text also repeats a member.
        if (path != null) Assert.Contains(path, host.log.Recent().Last().message);

        // The record reader follows the same rule.
        Assert.True(EngineJson.TryFromJson<Record>("{\"alpha\":1,\"zeta\":\"q\",\"alpha\":5}", out var record, out _));
        Assert.Equal((5, "q"), (record!.alpha, record.zeta));
    }

    public static TheoryData<string, bool> LoneSurrogates => new()
    {
        // text, whether the string is a member (so a record reader may drop just it)
        { "{\"name\":\"\\ud83d\",\"n\":1}", true },
        { "{\"name\":\"a\\udc00b\",\"n\":1}", true },
        { "{\"list\":[\"\\ud83d\"],\"n\":1}", true },
        { "{\"\\ud83d\":1,\"n\":1}", false },
    };

    [Theory]
    [MemberData(nameof(LoneSurrogates))]
    public void AStringThatIsNotValidTextIsMalformedNotAnException(string text, bool member)
    {
        Assert.Null(EngineJson.Parse(text, out var error));
        Assert.Contains("not valid text", error);
        if (member)
        {
            Assert.False(EngineJson.TryFromJson<Named>(text, out _, out var why));
            Assert.NotNull(why);
        }

        var damaged = new List<string>();
        // Passing a list makes the reader tolerant: the text rejected above now gives a tree, the
        // damage is noted once in the list, and the healthy n still reads 1.
        var kept = EngineJson.Parse(text, out error, damaged: damaged);
        Assert.NotNull(kept);
        Assert.Equal(1, kept!["n"]!.GetValue<int>());
        Assert.Single(damaged);
        if (member) Assert.DoesNotContain("ud83d", kept.ToJsonString());
    }
}
