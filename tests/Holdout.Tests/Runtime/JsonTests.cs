/*
 * Fixes the contract of the Json helper: which .NET types parsing yields, how bad text is reported
 * and the exact text that serializing writes. Whole numbers come back as long and numbers with a
 * fraction or exponent as double, so code reading saved values must expect those types whatever
 * was written.
 */
using Holdout.Runtime;

namespace Holdout.Tests.Runtime;

public class JsonTests
{
    [Fact]
    public void ParseGivesPlainValues()
    {
        var root = Assert.IsType<Dictionary<string, object>>(Json.Parse(
            "{\"i\":42,\"big\":9007199254740993,\"neg\":-1,\"f\":1.5,\"e\":1e3,\"whole\":2.0,\"s\":\"a\\u00e9\",\"t\":true,\"n\":null,\"a\":[1,\"x\",{}],\"huge\":1e400}"));
        Assert.Equal(42L, root["i"]);
        Assert.Equal(9007199254740993L, root["big"]); // beyond double precision: must stay exact
        Assert.Equal(-1L, root["neg"]);
        Assert.Equal(1.5, root["f"]);
        Assert.Equal(1000.0, root["e"]);
        // The written decimal point decides the type, so 2.0 is expected as a double although its
        // value is whole.
        Assert.Equal(2.0, root["whole"]);
        Assert.Equal("aé", root["s"]);
        Assert.Equal(true, root["t"]);
        Assert.Null(root["n"]);
        var list = Assert.IsType<List<object>>(root["a"]);
        Assert.Equal(1L, list[0]);
        Assert.IsType<Dictionary<string, object>>(list[2]);
        // 1e400 is beyond the range of a double and reads as infinity instead of failing the
        // parse.
        Assert.Equal(double.PositiveInfinity, root["huge"]);
    }

    [Theory]
    [InlineData("{\"a\":")]
    [InlineData("{'a':1}")]
    [InlineData("")]
    public void MalformedTextFailsCleanly(string text)
    {
        // The same bad text goes through both entry points: TryParse answers false where Parse
        // throws.
        Assert.False(Json.TryParse(text, out _));
        Assert.ThrowsAny<System.Text.Json.JsonException>(() => Json.Parse(text));
    }

    private sealed class Doc
    {
        public Dictionary<string, Record> entities = new();
    }

    private sealed class Record
    {
        public Dictionary<string, object> data = new();
    }

    [Fact]
    public void SerializeIsCompactWritesPublicFieldsAndReadsBack()
    {
        var doc = new Doc();
        doc.entities["money"] = new Record { data = { ["money_amount"] = 12.5f, ["level"] = 3, ["name"] = "a+b<c>", ["on"] = true } };
        var text = Json.Serialize(doc);
        // An exact comparison, so it also holds the insertion order of the keys, the absence of
        // spaces and the unescaped plus and angle brackets.
        Assert.Equal("{\"entities\":{\"money\":{\"data\":{\"money_amount\":12.5,\"level\":3,\"name\":\"a+b<c>\",\"on\":true}}}}", text);

        var back = (Dictionary<string, object>)((Dictionary<string, object>)((Dictionary<string, object>)((Dictionary<string, object>)Json.Parse(text))["entities"])["money"])["data"];
        Assert.Equal(12.5, back["money_amount"]);
        Assert.Equal(3L, back["level"]);
        Assert.Equal("null", Json.Serialize(null));
    }
}
