/*
 * Opens the share sheet on a fresh rig and checks what its buttons leave behind: clipboard text,
 * saved files, an opened mail link and the toast that reports it. The open helper points the sheet
 * at a folder inside a temporary directory, shows the request and steps one frame, after which
 * click presses buttons by name. xUnit creates a new instance for each test case, so the directory
 * is not shared between cases, and Dispose removes it with everything saved there.
 */
using Korvo.Engine.Platform;
using Korvo.Engine.UI;
using Korvo.Engine.UI.Notices;

namespace Korvo.Engine.Tests.UI.Notices;

public sealed class ShareSheetTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("korvo-share-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    private (UIRig rig, ShareSheet sheet) open(ShareRequest request)
    {
        var rig = new UIRig();
        var sheet = rig.Game.ShareSheet;
        // Set before anything can be saved, so files land in the temporary directory. The folder
        // is not created here; saving has to do that.
        sheet.PicturesFolder = Path.Combine(_dir, "Pictures");
        sheet.Show(request);
        rig.Step();
        return (rig, sheet);
    }

    /// <summary>
    /// Writes to one fixed path, so a second call overwrites the picture. It lies beside the
    /// Pictures folder and is therefore not counted among the saved copies.
    /// </summary>
    private string picture()
    {
        var path = Path.Combine(_dir, "ScreenShot.png");
        // The smallest PNG header the headless renderer reads a size from.
        byte[] png = [0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A, 0, 0, 0, 13, (byte)'I', (byte)'H', (byte)'D', (byte)'R', 0, 0, 0, 4, 0, 0, 0, 3];
        File.WriteAllBytes(path, png);
        return path;
    }

    /// <summary>
    /// The sheet's objects hang under the root of the notices, so the search starts there. A
    /// missing name throws instead of clicking nowhere.
    /// </summary>
    private static void click(UIRig rig, string name)
    {
        var obj = rig.Game.Notices.Root.SceneObject.FindChild(name) ?? throw new InvalidOperationException($"no {name}");
        rig.Click(UIRig.CentreOf(obj.GetRectTransform()!));
    }

    [Fact]
    public void The_copy_buttons_put_the_text_or_the_link_alone_on_the_clipboard_and_say_so()
    {
        var (rig, _) = open(new ShareRequest("Korvo", "I'm training Jab … https://k.example/ab", "Share this move!", picture(), "https://k.example/ab"));
        click(rig, ShareSheet.COPY_TEXT);
        Assert.Equal("I'm training Jab … https://k.example/ab", rig.Game.Clipboard.GetText());
        Assert.Equal(ShareSheet.COPIED_TEXT, rig.Game.Notices.ToastText);
        // The sheet stays open after a copy, so the second button can be pressed straight away,
        // and its toast replaces the first.
        click(rig, ShareSheet.COPY_LINK);
        Assert.Equal("https://k.example/ab", rig.Game.Clipboard.GetText());
        Assert.Equal(ShareSheet.COPIED_LINK, rig.Game.Notices.ToastText);
        Assert.Empty(rig.Errors);
    }

    [Fact]
    public void Saving_the_picture_twice_keeps_both_copies()
    {
        var file = picture();
        var (rig, sheet) = open(new ShareRequest("Korvo", "text", "Share", file, null, "Korvo Jab.png"));
        click(rig, ShareSheet.SAVE_PICTURE);
        click(rig, ShareSheet.SAVE_PICTURE);
        // Sorted because the order in which GetFiles returns names is not guaranteed. The second
        // copy gets "(2)" before the extension.
        var saved = Directory.GetFiles(sheet.PicturesFolder).Select(f => Path.GetFileName(f)).Order().ToArray();
        Assert.Equal(["Korvo Jab (2).png", "Korvo Jab.png"], saved);
        Assert.Equal(File.ReadAllBytes(file), File.ReadAllBytes(Path.Combine(sheet.PicturesFolder, "Korvo Jab.png")));
        Assert.StartsWith("Saved to ", rig.Game.Notices.ToastText);
    }

    [Theory]
    [InlineData("../../etc/Korvo.png", "_.._etc_Korvo.png")]
    [InlineData("..", "picture.png")]
    public void A_file_name_never_leaves_the_pictures_folder(string name, string expected)
    {
        var (_, sheet) = open(new ShareRequest("Korvo", "text", "Share", picture(), null, name));
        // In the first case the slashes become underscores and the leading dots go:
        // "../../etc/Korvo.png" turns into ".._.._etc_Korvo.png" and then "_.._etc_Korvo.png". In
        // the second nothing is left of "..", so a default name steps in.
        var path = sheet.SavePicture();
        Assert.Equal(Path.Combine(sheet.PicturesFolder, expected), path);
    }

    [Theory]
    [InlineData("missing")]
    [InlineData("empty")]
    [InlineData("device link")]
    public void Without_a_plain_picture_saving_is_off_and_the_sheet_says_so(string kind)
    {
        // For "missing" nothing is written to this path, so the request names a file that does not
        // exist.
        var path = Path.Combine(_dir, "ScreenShot.png");
        if (kind == "empty") File.WriteAllBytes(path, []);
        if (kind == "device link")
        {
            // The device is found on Linux; elsewhere this case ends here without checking
            // anything.
            if (!File.Exists("/dev/full")) return;
            File.CreateSymbolicLink(path, "/dev/full");
        }
        // The request has no link either, which is why the copy-link button is expected to be off
        // too.
        var (rig, sheet) = open(new ShareRequest("Korvo", "text", "Share", path));
        var save = rig.Game.Notices.Root.SceneObject.FindChild(ShareSheet.SAVE_PICTURE)!.GetComponent<Button>()!;
        var copyLink = rig.Game.Notices.Root.SceneObject.FindChild(ShareSheet.COPY_LINK)!.GetComponent<Button>()!;
        Assert.False(save.Interactable);
        Assert.False(copyLink.Interactable);
        Assert.NotNull(rig.Game.Notices.Root.SceneObject.FindChild("ShareNoPicture"));
        // Saving refuses by itself and does not rely on the disabled button. It must do so before
        // creating the folder, as the next check shows.
        Assert.Throws<FileNotFoundException>(() => sheet.SavePicture());
        Assert.False(Directory.Exists(sheet.PicturesFolder));
    }

    [Fact]
    public void The_mail_draft_carries_subject_and_text_escaped_and_close_ends_the_sheet()
    {
        var (rig, sheet) = open(new ShareRequest("Korvo & co", "Go? https://k.example/?move=jab&x=1", "Share", picture()));
        click(rig, ShareSheet.MAIL);
        // The test rig's link opener records addresses instead of starting a mail program.
        var opened = Assert.Single(((RecordingLinkOpener)rig.Game.Links).Opened);
        // Every reserved character is escaped. A bare & in the subject or in the shared link would
        // otherwise start a new mailto field and cut the text short.
        Assert.Equal("mailto:?subject=Korvo%20%26%20co&body=Go%3F%20https%3A%2F%2Fk.example%2F%3Fmove%3Djab%26x%3D1", opened);
        click(rig, ShareSheet.CLOSE);
        Assert.False(sheet.IsShowing);
        // Closing drops the request as well as the objects, so no old text or picture path
        // lingers.
        Assert.Null(sheet.Current);
        Assert.Null(rig.Game.Notices.Root.SceneObject.FindChild(ShareSheet.SHEET));
    }
}
