/*
 * Covers the normal life of a StoredPreferences store: typed values set, saved and read back, the
 * form of the JSON file, and when a save writes at all. Tests usually fill one store, call Save
 * and open a second store on the same folder, so that what they read comes from the file. Types
 * are strict throughout: a value read as a type other than its own gives the caller's default and
 * is not converted.
 */
using System.Text.Json;
using Korvo.Engine.Storage;

namespace Korvo.Engine.Tests.Storage;

public sealed class StoredPreferencesTests : IDisposable
{
    private readonly TempFolder _folder = new();
    private readonly List<string> _errors = [];

    public void Dispose() => _folder.Dispose();

    /// <summary>
    /// Nothing reaches the disk before Save, so a second store opened earlier would not see the
    /// first one's values.
    /// </summary>
    private StoredPreferences open() => StoredPreferences.Open(_folder.Path, _errors.Add);

    [Fact]
    public void ValuesOfEachTypeSurviveAReopen()
    {
        var prefs = open();
        prefs.SetInt("sfx", 1);
        // int.MinValue has no positive counterpart, so a reader that parsed the digits first and
        // negated them afterwards would overflow.
        prefs.SetInt("negative", int.MinValue);
        prefs.SetFloat("TIMERTIMIN", 30f);
        prefs.SetFloat("half", 0.5f);
        prefs.SetString("Favorites", "jab,cross");
        prefs.SetString("text", "Jürgen says \"hi\"\n\t🥊");
        prefs.SetString("", "empty key");
        // Each key written as one type, then overwritten with another.
        prefs.SetInt("int then float", 3);
        prefs.SetFloat("int then float", 3.25f);
        prefs.SetFloat("float then string", 1.5f);
        prefs.SetString("float then string", "1.5");
        prefs.SetString("string then int", "7");
        prefs.SetInt("string then int", 7);
        prefs.Save();

        var reopened = open();

        Assert.Empty(_errors);
        Assert.Equal(1, reopened.GetInt("sfx"));
        Assert.Equal(int.MinValue, reopened.GetInt("negative"));
        Assert.Equal(30f, reopened.GetFloat("TIMERTIMIN"));
        Assert.Equal(0.5f, reopened.GetFloat("half"));
        Assert.Equal("jab,cross", reopened.GetString("Favorites"));
        Assert.Equal("Jürgen says \"hi\"\n\t🥊", reopened.GetString("text"));
        Assert.Equal("empty key", reopened.GetString(""));
        Assert.Equal(3.25f, reopened.GetFloat("int then float"));
        // The last write decides the type as well as the value: 3.25 is not cut to 3 for GetInt,
        // and the text "1.5" below is not parsed for GetFloat.
        Assert.Equal(-1, reopened.GetInt("int then float", -1));
        Assert.Equal("1.5", reopened.GetString("float then string"));
        Assert.Equal(-1f, reopened.GetFloat("float then string", -1f));
        Assert.Equal(7, reopened.GetInt("string then int"));
        Assert.Equal("none", reopened.GetString("string then int", "none"));
    }

    // Member data: the analyzer takes 0 and -0 in InlineData for duplicates, but they are written differently.
    public static TheoryData<float> Floats => [30f, 0f, -0f, 0.1f, -1.5e-7f, 16777216f, float.MaxValue, float.Epsilon];

    [Theory]
    [MemberData(nameof(Floats))]
    public void AFloatReadsBackAsTheSameFloat(float value)
    {
        var prefs = open();
        prefs.SetFloat("f", value);
        prefs.Save();

        var reopened = open();

        Assert.True(reopened.HasKey("f"));
        // Bits are compared because 0f == -0f is true and would hide a lost sign. The NaN default
        // makes a failed read visible, as NaN is not among the values.
        Assert.Equal(BitConverter.SingleToInt32Bits(value), BitConverter.SingleToInt32Bits(reopened.GetFloat("f", float.NaN)));
        // Even whole floats such as 30 must not come back as ints, so their written form has to
        // differ from an int's.
        Assert.Equal(-1, reopened.GetInt("f", -1));
    }

    [Theory]
    [InlineData(float.NaN)]
    [InlineData(float.PositiveInfinity)]
    [InlineData(float.NegativeInfinity)]
    public void ANonFiniteFloatIsRefusedAndChangesNothing(float value)
    {
        var prefs = open();
        prefs.SetFloat("f", 2f);

        Assert.Throws<ArgumentOutOfRangeException>(() => prefs.SetFloat("f", value));

        // The refused call must leave the earlier value in place. JSON has no number form for NaN
        // or the infinities.
        Assert.Equal(2f, prefs.GetFloat("f"));
    }

    [Fact]
    public void TheFileIsAnIndentedObjectOfTypedValuesInOrdinalKeyOrder()
    {
        var prefs = open();
        prefs.SetString("b", "Jürgen");
        prefs.SetFloat("a", 30f);
        prefs.SetInt("B", 5);
        prefs.SetFloat("c", 1e20f);
        prefs.Save();

        var text = File.ReadAllText(prefs.FilePath);
        using var document = JsonDocument.Parse(text);
        var properties = document.RootElement.EnumerateObject().ToList();

        // Ordinal order goes by character code, so B (66) comes before a (97); a culture-aware
        // sort would put it next to b.
        Assert.Equal(["B", "a", "b", "c"], properties.Select(p => p.Name));
        Assert.Equal("5", properties[0].Value.GetRawText());
        // The ".0" marks the value as a float; written as 30 it would be read back as an int.
        Assert.Equal("30.0", properties[1].Value.GetRawText());
        Assert.Equal(JsonValueKind.String, properties[2].Value.ValueKind);
        Assert.Equal("1E+20", properties[3].Value.GetRawText());
        // Checks the raw text for the two-space indent and plain \n line ends, which parsing would
        // not show.
        Assert.Contains("\n  \"B\": 5,\n", text);
        Assert.Contains("Jürgen", text);
    }

    [Fact]
    public void AHandWrittenFileReadsIntsAndFloatsByTheirForm()
    {
        File.WriteAllText(_folder.File(StoredPreferences.FileName),
            "\uFEFF{ \"i\": 12, \"f1\": 2.0, \"f2\": 2e3, \"f3\": -0.25E-1, \"s\": \"a\\u00e9\\n\" }");

        var prefs = open();

        Assert.Empty(_errors);
        Assert.Equal(12, prefs.GetInt("i"));
        // The written form decides: 12 has neither fraction nor exponent and is an int only, while
        // 2.0 and 2e3 are floats only, though their values are whole.
        Assert.Equal(-1f, prefs.GetFloat("i", -1f));
        Assert.Equal(2f, prefs.GetFloat("f1"));
        Assert.Equal(-1, prefs.GetInt("f1", -1));
        Assert.Equal(2000f, prefs.GetFloat("f2"));
        Assert.Equal(-0.025f, prefs.GetFloat("f3"));
        Assert.Equal("aé\n", prefs.GetString("s"));
    }

    [Fact]
    public void MissingKeysAndOtherTypesGiveTheDefault()
    {
        var prefs = open();
        prefs.SetInt("int", 4);

        Assert.Equal(9, prefs.GetInt("missing", 9));
        Assert.Equal(0, prefs.GetInt("missing"));
        Assert.Equal(2.5f, prefs.GetFloat("int", 2.5f));
        // Without a default argument GetString gives the empty text, not null.
        Assert.Equal("", prefs.GetString("int"));
        Assert.Equal("d", prefs.GetString("int", "d"));
    }

    [Fact]
    public void HasKeyDeleteKeyAndDeleteAllAreCaseSensitiveAndLast()
    {
        var prefs = open();
        prefs.SetInt("sfx", 1);
        prefs.SetInt("SFX", 2);
        prefs.SetString("keep", "x");

        Assert.True(prefs.HasKey("sfx"));
        Assert.False(prefs.HasKey("Sfx"));
        prefs.DeleteKey("sfx");
        // Deleting a key that does not exist is allowed and does nothing.
        prefs.DeleteKey("never there");
        Assert.False(prefs.HasKey("sfx"));
        // Keys differ by case, so deleting sfx leaves SFX with its own value.
        Assert.Equal(2, prefs.GetInt("SFX"));
        prefs.Save();

        var reopened = open();
        Assert.False(reopened.HasKey("sfx"));
        Assert.True(reopened.HasKey("SFX"));
        Assert.True(reopened.HasKey("keep"));

        reopened.DeleteAll();
        Assert.False(reopened.HasKey("SFX"));
        reopened.Save();

        using var document = JsonDocument.Parse(File.ReadAllText(reopened.FilePath));
        Assert.Equal(JsonValueKind.Object, document.RootElement.ValueKind);
        // The emptied store is saved as an empty object, so the file stays valid and the deleted
        // keys do not return at the next open.
        Assert.Empty(document.RootElement.EnumerateObject());
        Assert.False(open().HasKey("keep"));
    }

    [Fact]
    public void SaveWritesOnlyWhenSomethingChanged()
    {
        var prefs = open();
        // A new store without changes must not create a file.
        prefs.Save();
        Assert.False(File.Exists(prefs.FilePath));

        prefs.SetInt("a", 1);
        prefs.SetFloat("z", 0f);
        prefs.Save();
        // A marker in the file shows whether a later save rewrote it.
        File.WriteAllText(prefs.FilePath, "{ \"marker\": 1 }");

        prefs.Save();
        // Setting the value already stored and deleting an absent key are no changes, so the
        // marker has to survive the save.
        prefs.SetInt("a", 1);
        prefs.DeleteKey("missing");
        prefs.Save();
        Assert.Contains("marker", File.ReadAllText(prefs.FilePath));

        // 0f == -0f is true, so a plain comparison would miss this change; it counts because the
        // two are written differently.
        prefs.SetFloat("z", -0f);
        prefs.Save();
        Assert.DoesNotContain("marker", File.ReadAllText(prefs.FilePath));
    }

    [Fact]
    public void DeleteAllOnAnEmptyStoreStillWritesTheEmptyObject()
    {
        var prefs = open();
        // DeleteAll counts as a change even with nothing to delete, unlike DeleteKey on an absent
        // key.
        prefs.DeleteAll();
        prefs.Save();

        Assert.Equal("{}", File.ReadAllText(prefs.FilePath).Trim());
    }

    [Fact]
    public void SaveCreatesAMissingFolder()
    {
        // Two levels are missing: opening has to cope without the folder, and the save has to
        // create both.
        var nested = Path.Combine(_folder.Path, "deep", "er");
        var prefs = StoredPreferences.Open(nested, _errors.Add);
        prefs.SetInt("a", 1);
        prefs.Save();

        Assert.Empty(_errors);
        Assert.Equal(1, StoredPreferences.Open(nested, _errors.Add).GetInt("a"));
    }
}
