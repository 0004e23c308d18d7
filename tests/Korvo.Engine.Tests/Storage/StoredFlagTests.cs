/*
 * Checks StoredFlag, a bool view over one integer key of a StoredPreferences store. The tests set
 * or leave out the key, wrap it in a flag and compare the flag's value, its Changed calls and the
 * integer left in the store.
 */
using Korvo.Engine.Storage;

namespace Korvo.Engine.Tests.Storage;

public sealed class StoredFlagTests : IDisposable
{
    private readonly TempFolder _folder = new();
    private readonly List<string> _errors = [];

    public void Dispose() => _folder.Dispose();

    private StoredPreferences open() => StoredPreferences.Open(_folder.Path, _errors.Add);

    [Theory]
    [InlineData(null, false, false)]
    [InlineData(null, true, true)]
    [InlineData(1, false, true)]
    [InlineData(0, true, false)]
    [InlineData(2, true, false)] // only 1 counts as on
    public void A_flag_reads_the_stored_integer_and_an_absent_key_as_its_default(int? stored, bool defaultValue, bool expected)
    {
        var prefs = open();
        // A null row leaves the key absent, so only defaultValue can decide the result.
        if (stored is { } v) prefs.SetInt("southpaw", v);

        Assert.Equal(expected, new StoredFlag(prefs, "southpaw", defaultValue).Value);
    }

    [Fact]
    public void A_change_is_stored_as_1_or_0_and_heard_once_by_every_listener_and_a_repeat_is_neither()
    {
        var prefs = open();
        var flag = new StoredFlag(prefs, "southpaw", defaultValue: false);
        var first = new List<bool>();
        var second = new List<bool>();
        flag.Changed += first.Add;
        flag.Changed += second.Add;

        flag.Value = true;
        // The flag is already on, so this assignment raises nothing: three assignments leave two
        // entries in each list.
        flag.Value = true;
        // The fallback of -1 tells an absent key from a stored 0.
        Assert.Equal(1, prefs.GetInt("southpaw", -1));
        flag.Value = false;

        Assert.Equal([true, false], first);
        Assert.Equal([true, false], second);
        Assert.Equal(0, prefs.GetInt("southpaw", -1));
        prefs.Save();
        Assert.Equal(0, open().GetInt("southpaw", -1));
        Assert.Empty(_errors);
    }

    [Fact]
    public void Setting_the_default_on_an_absent_key_writes_nothing()
    {
        var prefs = open();
        var flag = new StoredFlag(prefs, "hints_closed", defaultValue: false);

        flag.Value = false;

        // Reading false would not prove this, as the default gives the same answer; only HasKey
        // shows that no entry was made.
        Assert.False(prefs.HasKey("hints_closed"));
    }
}
