/*
 * Checks the registration of the korvo link scheme with a Linux desktop: the desktop entry that
 * starts the application, and the association in mimeapps.list. One test writes real files below a
 * temporary folder; the others compare the text that DesktopEntry and WithAssociation return,
 * without touching the disk.
 */
using Korvo.Core;
using Korvo.Testing;

namespace Korvo.Tests.Core;

public sealed class UrlHandlerRegistrationTests : AppTestBase, IDisposable
{
    private readonly TempFolder _home = new();

    public void Dispose() => _home.Dispose();

    [Fact]
    public void Registering_writes_the_desktop_entry_and_sets_the_scheme_keeping_every_other_association()
    {
        var config = Path.Combine(_home.Path, "config");
        Directory.CreateDirectory(config);
        File.WriteAllText(Path.Combine(config, "mimeapps.list"),
            "[Default Applications]\ntext/html=firefox.desktop\nx-scheme-handler/korvo=old.desktop\n\n[Removed Associations]\nimage/png=gimp.desktop\n");

        var (entry, mimeApps) = UrlHandlerRegistration.Register(Path.Combine(_home.Path, "data"), config, ["/opt/korvo/Korvo"]);
        // Registers a second time with the same arguments: the text expected below has each korvo
        // line once, so repeating it must not add to the lists.
        UrlHandlerRegistration.Register(Path.Combine(_home.Path, "data"), config, ["/opt/korvo/Korvo"]);

        Assert.Equal(Path.Combine(_home.Path, "data", "applications", "korvo.desktop"), entry);
        var desktop = File.ReadAllText(entry);
        Assert.Contains("\nExec=/opt/korvo/Korvo %u\n", desktop);
        Assert.Contains("\nMimeType=x-scheme-handler/korvo;\n", desktop);
        Assert.Equal(
            "[Default Applications]\ntext/html=firefox.desktop\nx-scheme-handler/korvo=korvo.desktop\n\n[Removed Associations]\nimage/png=gimp.desktop\n\n" +
            "[Added Associations]\nx-scheme-handler/korvo=korvo.desktop;\n",
            File.ReadAllText(mimeApps));
        // A temporary file left beside the list would mean that a write was not completed.
        Assert.Empty(Directory.GetFiles(config, "*.tmp"));
    }

    /// <summary>
    /// A plain path stays bare, and a space is enough to bring quotes. Inside them, $ and " each
    /// get two backslashes in the file, one for the quoting and one for the entry's own string
    /// escaping, and % is doubled because a single one starts a field code such as %u.
    /// </summary>
    [Theory]
    [InlineData("/usr/bin/dotnet", "/usr/bin/dotnet")]
    [InlineData("/home/a b/Korvo", "\"/home/a b/Korvo\"")]
    [InlineData("/home/$HOME/100%/Korvo", "\"/home/\\\\$HOME/100%%/Korvo\"")]
    [InlineData("/x/\"q\"/Korvo", "\"/x/\\\\\"q\\\\\"/Korvo\"")]
    public void Every_part_of_the_command_is_quoted_as_desktop_entries_require(string part, string written)
    {
        var text = UrlHandlerRegistration.DesktopEntry([part]);
        Assert.Contains("\nExec=" + written + " %u\n", text);
    }

    [Fact]
    public void A_new_mimeapps_list_gets_both_sections()
    {
        // The default is a single name without a semicolon, whereas the added associations form a
        // list whose items end in one.
        Assert.Equal("[Default Applications]\nx-scheme-handler/korvo=korvo.desktop\n\n[Added Associations]\nx-scheme-handler/korvo=korvo.desktop;\n",
            UrlHandlerRegistration.WithAssociation(""));
    }
}
