/*
 * Checks how the engine describes its surroundings: how the program was installed, the processor's
 * name, the graphics device and the engine version. The install tests hand InstallFacts.Detect a
 * directory and lookups for variables and paths, so made-up systems can be tested on any machine.
 * Two tests look at the real process or a real Game instead, and there they pin only what holds
 * for every test run.
 */
using Korvo.Engine.Platform;

namespace Korvo.Engine.Tests.Platform;

public sealed class DeviceFactsTests
{
    /// <summary>
    /// The rows also fix which clue wins: the snap row has a dpkg database present and still
    /// reports snap, and a publish folder inside a checkout counts as published. An empty base
    /// directory gives Unknown.
    /// </summary>
    public static TheoryData<string, string, string, InstallMode, string> Installs => new()
    {
        // base directory, environment (NAME=value;…), existing paths (;-separated), mode, installer
        { "/home/ana/korvo/src/Korvo/bin/Release/net10.0/", "", "/home/ana/korvo/.git", InstallMode.Checkout, "dotnet build" },
        { "/home/ana/korvo/src/Korvo/bin/Release/net10.0/linux-x64/publish/", "", "/home/ana/korvo/.git", InstallMode.Published, "dotnet publish" },
        { "/home/ana/apps/Korvo/", "", "", InstallMode.Published, "dotnet publish" },
        { "/opt/korvo/", "", "/var/lib/dpkg/status", InstallMode.Package, "dpkg" },
        { "/usr/lib/korvo/", "", "/var/lib/rpm", InstallMode.Package, "rpm" },
        { "/usr/lib/korvo/", "", "", InstallMode.Package, "unknown" },
        { "/snap/korvo/12/lib/", "SNAP=/snap/korvo/12", "/var/lib/dpkg/status", InstallMode.Package, "snap" },
        // A snap variable of another program (the app started from a snapped terminal) says nothing of ours.
        { "/home/ana/apps/Korvo/", "SNAP=/snap/terminal/3", "", InstallMode.Published, "dotnet publish" },
        { "/app/lib/korvo/", "FLATPAK_ID=app.korvo.Korvo", "", InstallMode.Package, "flatpak" },
        { "/tmp/.mount_KorvoX/usr/lib/", "APPIMAGE=/home/ana/Korvo.AppImage", "", InstallMode.Package, "AppImage" },
        { "", "", "", InstallMode.Unknown, "unknown" },
    };

    [Theory]
    [MemberData(nameof(Installs))]
    public void The_install_mode_and_installer_follow_where_the_program_lies(string baseDirectory, string environment, string existing,
        InstallMode mode, string installer)
    {
        // Splitting at the first equals sign only keeps any later ones in the value.
        var variables = environment.Split(';', StringSplitOptions.RemoveEmptyEntries).Select(v => v.Split('=', 2)).ToDictionary(v => v[0], v => v[1]);
        var paths = existing.Split(';', StringSplitOptions.RemoveEmptyEntries).ToHashSet();

        // An unset variable reads as null, and only the listed paths exist.
        var facts = InstallFacts.Detect(baseDirectory, name => variables.GetValueOrDefault(name), paths.Contains);

        Assert.Equal(new InstallFacts(mode, installer), facts);
    }

    [Fact]
    public void Programs_under_the_windows_program_folder_came_from_an_installer()
    {
        // The program folder is passed in as the last argument, so the Windows rule can be tested
        // without asking the system for it.
        var facts = InstallFacts.Detect(@"C:\Program Files\Korvo\", _ => null, _ => false, @"C:\Program Files");
        Assert.Equal(InstallMode.Package, facts.Mode);
        // A folder that merely starts with the same letters is not inside it.
        Assert.Equal(InstallMode.Published, InstallFacts.Detect(@"C:\Program Files Extra\Korvo\", _ => null, _ => false, @"C:\Program Files").Mode);
    }

    [Fact]
    public void This_test_run_is_a_build_inside_the_checkout()
    {
        // Reads the real location of the test run, so it holds only while the tests run from a
        // build folder inside the checkout.
        Assert.Equal(new InstallFacts(InstallMode.Checkout, "dotnet build"), InstallFacts.OfThisProcess());
    }

    /// <summary>
    /// The first "model name" wins over later processors. Without one, "Hardware" is used even
    /// though "Model" is there too, and an empty value counts as no name.
    /// </summary>
    [Theory]
    [InlineData("processor\t: 0\nvendor_id\t: AuthenticAMD\nmodel name\t: AMD EPYC 7B13 64-Core Processor\n\nprocessor\t: 1\nmodel name\t: other\n", "AMD EPYC 7B13 64-Core Processor")]
    [InlineData("processor\t: 0\nBogoMIPS\t: 108.00\n\nHardware\t: BCM2835\nModel\t: Raspberry Pi 4 Model B Rev 1.4\n", "BCM2835")]
    [InlineData("processor\t: 0\nmodel name\t:\n", null)]
    [InlineData("", null)]
    public void The_processor_is_named_as_the_system_names_it(string cpuInfo, string? name)
    {
        Assert.Equal(name, ProcessorName.FromCpuInfo(cpuInfo));
    }

    [Fact]
    public void A_headless_engine_has_the_null_device_and_names_its_engine()
    {
        var game = new Game();
        Assert.Equal("Null Device", game.Device.GraphicsDeviceName);
        Assert.Equal("NULL 1.0", game.Device.GraphicsDeviceVersion);
        // The processor differs between machines, so it only has to be non-blank.
        Assert.False(string.IsNullOrWhiteSpace(game.Device.ProcessorType));
        Assert.Matches(@"^Korvo\.Engine \d+\.\d+\.\d+.* \(Raylib-cs \d+\.\d+\.\d+\)$", DeviceFacts.EngineVersion);
    }
}
