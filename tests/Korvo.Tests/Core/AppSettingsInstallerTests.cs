/*
 * Writes small JSON texts into a temporary folder, hands their path to AppSettingsInstaller.Load
 * and reads the two switches of the returned Analytics record. A readable file changes just the
 * switches it names and a missing file gives the defaults, while a file that is present but wrong
 * ends in a StartException.
 */
using Korvo.Core;
using Korvo.Tests.Support;

namespace Korvo.Tests.Core;

/// <summary>The analytics settings file: read as written (comments and a trailing comma allowed), refused when damaged.</summary>
public sealed class AppSettingsInstallerTests : IDisposable
{
    private readonly TempFolder _folder = new();

    public void Dispose() => _folder.Dispose();

    [Theory]
    [InlineData("{ \"useFirebase\": false, \"useEngineAnalytics\": true }", false, true)]
    [InlineData("// shipped\n{ \"useEngineAnalytics\": true, /* both */ \"useFirebase\": true, }", true, true)]
    [InlineData("{}", true, false)]
    public void A_readable_file_gives_its_switches_and_the_defaults_for_the_rest(string json, bool firebase, bool engine)
    {
        var path = _folder.File("analytics.json");
        File.WriteAllText(path, json);

        var settings = AppSettingsInstaller.Load(path).Analytics;

        // The empty object expects true and false, the same pair as with no file at all.
        Assert.Equal(firebase, settings.useFirebase);
        Assert.Equal(engine, settings.useEngineAnalytics);
    }

    [Theory]
    [InlineData("{ \"useFirebase\": false, \"useFirebse\": true }")]
    [InlineData("{ \"useFirebase\": \"no\" }")]
    [InlineData("{ \"useFirebase\": fals")]
    [InlineData("{ \"useFirebase\": 1 }")]
    [InlineData("{ \"useFirebase\": null }")]
    [InlineData("[ true ]")]
    [InlineData("{ \"UseFirebase\": true }")]
    public void A_damaged_file_stops_the_start_naming_it(string json)
    {
        var path = _folder.File("analytics.json");
        File.WriteAllText(path, json);

        // The rows with useFirebse and UseFirebase show that unknown keys are refused and that
        // case counts; if they were ignored, a misspelt switch would silently keep its default.
        var e = Assert.Throws<StartException>(() => AppSettingsInstaller.Load(path));
        // The path comes first in the message, and the comparison stops before the details, which
        // may differ by kind of damage.
        Assert.StartsWith(path + ": the analytics settings cannot be read", e.Message);
    }

    [Fact]
    public void Without_a_file_the_record_keeps_its_defaults()
    {
        // The file is never created: absence is allowed, damage is not.
        var settings = AppSettingsInstaller.Load(_folder.File("none.json")).Analytics;

        Assert.True(settings.useFirebase);
        Assert.False(settings.useEngineAnalytics);
    }
}
