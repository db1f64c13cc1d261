/*
 * Checks how a SaveData document turns into JSON text and back, and how single values in a record
 * are read. Most tests fill a SavedEntityData through SetValue, file it in a document's entities
 * under an id, and pass it through Write. The result is then parsed with JsonDocument, to judge
 * the text itself or to feed ReadFrom on a fresh document. The conversion tests skip the JSON and
 * put raw values straight into a record's data. No test touches the disk, but some change or
 * listen to the static Log, which outlives them.
 */
using System.Text;
using System.Text.Json;
using Holdout.Runtime;

namespace Holdout.Tests.Persistence;

public class SaveDocumentTests
{
    private static string Write(SaveData doc) => Encoding.UTF8.GetString(SaveJson.ToUtf8(doc.TakeSnapshot()));

    [Fact]
    public void DocumentIsCompactJsonOfEntitiesAndDataWithFloatsMarkedAsFloats()
    {
        var record = new SavedEntityData();
        record.SetValue("flag", true);
        record.SetValue("level", 7);
        record.SetValue("whole", 3f);
        record.SetValue("xp", 12.5f);
        record.SetValue("big", 2.612e9f);
        record.SetValue("tiny", 1e-5f);
        record.SetValue("played_levels", "[0,1]");
        var doc = new SaveData();
        doc.entities["0b6f5a4e-2a51-4d0c-9a43-6c1a1d2f8e10"] = record;
        doc.entities["empty"] = new SavedEntityData();

        var text = Write(doc);
        // Entries appear in the order they were set. A whole float keeps a fraction (3f gives 3.0)
        // while an int has none, since that mark is what tells the two apart on reading. Large and
        // tiny floats are spelled out without an exponent, and a record with no values still gets
        // its empty data object.
        Assert.Equal("{\"entities\":{\"0b6f5a4e-2a51-4d0c-9a43-6c1a1d2f8e10\":{\"data\":{\"flag\":true,\"level\":7,\"whole\":3.0,\"xp\":12.5,"
                     + "\"big\":2612000000.0,\"tiny\":0.00001,\"played_levels\":\"[0,1]\"}},\"empty\":{\"data\":{}}}}", text);

        // A plain JSON parser reads it back with the kinds a reader expects.
        using var json = JsonDocument.Parse(text);
        var data = json.RootElement.GetProperty("entities").GetProperty("0b6f5a4e-2a51-4d0c-9a43-6c1a1d2f8e10").GetProperty("data");
        Assert.True(data.GetProperty("flag").GetBoolean());
        Assert.Equal(7L, data.GetProperty("level").GetInt64());
        Assert.Equal(12.5, data.GetProperty("xp").GetDouble());
        Assert.Equal("[0,1]", data.GetProperty("played_levels").GetString());
        var parsed = (Dictionary<string, object>)Json.Parse(text);
        Assert.Single(parsed);

        Assert.Equal("{\"entities\":{}}", Write(new SaveData()));
        // A null snapshot gives a bare object, unlike an empty document, which keeps its entities
        // key.
        Assert.Equal("{}", Encoding.UTF8.GetString(SaveJson.ToUtf8(null)));
    }

    [Fact]
    public void FloatsComeBackExactlyAndIntegersStayIntegers()
    {
        var rng = new Random(7);
        var record = new SavedEntityData();
        var values = new List<float> { 0f, -0f, 1f, 0.1f, 1e-30f, 3.4e38f, -123456.79f, 16777217f, 0.3f, float.Epsilon };
        // The fixed seed repeats the same values on each run. Next is never negative, so these bit
        // patterns cover positive floats only; a pattern that is infinite or NaN is replaced by 1.
        for (int i = 0; i < 200; i++) values.Add(BitConverter.Int32BitsToSingle(rng.Next()) is var v && float.IsFinite(v) ? v : 1f);
        for (int i = 0; i < values.Count; i++) record.SetValue("f" + i, values[i]);
        record.SetValue("int", int.MinValue);
        var doc = new SaveData();
        doc.entities["e"] = record;

        var back = new SaveData();
        // The parsed document is disposed before the checks below, so ReadFrom must have taken the
        // values out of it by then.
        using (var json = JsonDocument.Parse(Write(doc))) back.ReadFrom(json.RootElement);
        var got = back.entities["e"];
        for (int i = 0; i < values.Count; i++)
        {
            Assert.IsType<float>(got.data["f" + i]);
            // Bits are compared because 0f and -0f are equal as floats, so a lost sign would go
            // unnoticed.
            Assert.Equal(BitConverter.SingleToInt32Bits(values[i]), BitConverter.SingleToInt32Bits((float)got.data["f" + i]));
        }
        Assert.Equal(int.MinValue, got.data["int"]);
    }

    [Fact]
    public void NonFiniteFloatsStillMakeAReadableDocument()
    {
        var record = new SavedEntityData();
        record.SetValue("nan", float.NaN);
        record.SetValue("inf", float.PositiveInfinity);
        var doc = new SaveData();
        doc.entities["e"] = record;
        Log.ToStandardError = false;
        using var json = JsonDocument.Parse(Write(doc));
        var data = json.RootElement.GetProperty("entities").GetProperty("e").GetProperty("data");
        // JSON has no literal for NaN or infinity, so NaN is written as zero and positive infinity
        // as the largest finite float.
        Assert.Equal(0.0, data.GetProperty("nan").GetDouble());
        Assert.Equal(float.MaxValue, (float)data.GetProperty("inf").GetDouble());
    }

    /// <summary>
    /// Halves round to the even neighbour: 2.5 gives 2 and 3.5 gives 4, where truncation would give
    /// 3 for the latter.
    /// </summary>
    public static IEnumerable<object[]> Conversions() => new[]
    {
        new object[] { 3f, typeof(int), 3 },
        new object[] { 2.5f, typeof(int), 2 },
        new object[] { 3.5f, typeof(int), 4 },
        new object[] { 7, typeof(float), 7f },
        new object[] { "12", typeof(int), 12 },
        new object[] { "0.25", typeof(float), 0.25f },
        new object[] { 42, typeof(string), "42" },
        new object[] { 1.5f, typeof(string), "1.5" },
        new object[] { "true", typeof(bool), true },
    };

    [Theory]
    [MemberData(nameof(Conversions))]
    public void ValuesOfAnotherKindAreConverted(object stored, Type wanted, object expected)
    {
        var record = new SavedEntityData();
        record.data["k"] = stored;
        // The type of the default selects the conversion. Each default differs from the expected
        // results of its kind, so falling back to it fails the row.
        object got = wanted == typeof(int) ? record.GetValue("k", -1)
            : wanted == typeof(float) ? record.GetValue("k", -1f)
            : wanted == typeof(bool) ? record.GetValue("k", false)
            : record.GetValue("k", "");
        Assert.Equal(expected, got);
    }

    [Fact]
    public void AValueThatCannotBeConvertedOrIsMissingGivesTheDefaultAndIsLogged()
    {
        var lines = new List<string>();
        Action<string> listen = lines.Add;
        Log.ToStandardError = false;
        Log.AddListener(listen);
        try
        {
            var record = new SavedEntityData();
            record.data["text"] = "lots";
            Assert.Equal(5, record.GetValue("text", 5));
            Assert.True(record.GetValue("text2", true));
            record.data["n"] = 3;
            // The number 3 is not taken as a flag; a nonzero-means-true rule would return true
            // here.
            Assert.False(record.GetValue("n", false));
            Assert.Contains(lines, l => l.Contains("\"text\"") && l.Contains("Int32"));
        }
        finally { Log.RemoveListener(listen); }
    }

    [Fact]
    public void MalformedPartsOfADocumentAreSkippedAndTheRestIsRead()
    {
        Log.ToStandardError = false;
        var doc = new SaveData();
        // Entity a keeps x but loses the nested object and the null. Entities b (a number) and c
        // (an array as data) still get records, only empty ones.
        using (var json = JsonDocument.Parse("{\"entities\":{\"a\":{\"data\":{\"x\":1,\"nested\":{\"y\":2},\"nothing\":null}},\"b\":5,\"c\":{\"data\":[1]}}}"))
            doc.ReadFrom(json.RootElement);
        Assert.Equal(new Dictionary<string, object> { ["x"] = 1 }, doc.entities["a"].data);
        Assert.Empty(doc.entities["b"].data);
        Assert.Empty(doc.entities["c"].data);

        using var notAnObject = JsonDocument.Parse("[1,2]");
        // A root that is not an object is refused with an exception, unlike damage further down,
        // which is skipped.
        Assert.ThrowsAny<JsonException>(() => new SaveData().ReadFrom(notAnObject.RootElement));
    }

    [Fact]
    public void IdsFromNamesAreStableGuidsAndDifferByName()
    {
        // Records are looked up by id, so a name has to give the same id each time or its stored
        // record would not be found.
        var a = SavedEntityImplementation.IdFromName("level 1/tower 3");
        Assert.Equal(a, SavedEntityImplementation.IdFromName("level 1/tower 3"));
        Assert.NotEqual(a, SavedEntityImplementation.IdFromName("level 1/tower 4"));
        Assert.Matches("^[0-9a-f]{8}-[0-9a-f]{4}-[0-9a-f]{4}-[0-9a-f]{4}-[0-9a-f]{12}$", a);
    }
}
