using System.Numerics;
using Korvo.Engine.Platform;
using Korvo.Engine.Rendering;
using Korvo.Engine.Text;

namespace Korvo.Engine.UI.Notices;

/// <summary>
/// The desktop's share sheet, drawn in the window: the attached picture, the subject and the text, with
/// buttons that copy the text (with its link) or the link alone, save a copy of the picture in the user's
/// pictures folder, and open a mail draft with subject and text. Every outcome is told in a toast. The
/// sheet is modal; a second share replaces the first.
/// </summary>
public sealed class ShareSheet(Game game)
{
    public const string SHEET = "ShareSheet";
    public const string TITLE = "ShareTitle";
    public const string SUBJECT = "ShareSubject";
    public const string TEXT = "ShareText";
    public const string PICTURE = "SharePicture";
    public const string COPY_TEXT = "ShareCopyText";
    public const string COPY_LINK = "ShareCopyLink";
    public const string SAVE_PICTURE = "ShareSavePicture";
    public const string MAIL = "ShareMail";
    public const string CLOSE = "ShareClose";

    public const string COPIED_TEXT = "Text and link copied";
    public const string COPIED_LINK = "Link copied";
    public const string NO_PICTURE = "There is no picture to save";

    private RectTransform? _sheet;
    private TextureHandle _texture;

    /// <summary>The request on show, or null.</summary>
    public ShareRequest? Current { get; private set; }

    public bool IsShowing => _sheet is not null;

    /// <summary>Where saved pictures go: the user's pictures folder unless the host chooses another.</summary>
    public string PicturesFolder { get; set; } = defaultPicturesFolder();

    /// <summary>Raised after each button the user presses, with the button's object name.</summary>
    public event Action<string>? Acted;

    public void Show(ShareRequest request)
    {
        ArgumentNullException.ThrowIfNull(request);
        Close();
        Current = request;
        var notices = game.Notices;
        var look = notices.Look;
        var sheet = notices.Root.CreateChild(SHEET).Fill();
        sheet.Add<Image>().Color = look.Dimmer;
        var box = sheet.CreateChild("ShareBox").At(new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(1500f, 820f));
        UIParts.Box(box, "ShareBackground", look.Box, look.Corner).RectTransform.Fill();
        UIParts.Text(box, TITLE, request.Title, look.TitleSize, look.Text, style: TextStyleFlags.Bold).RectTransform
            .At(new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(0f, -24f), new Vector2(1400f, 70f));

        // The picture on the left, kept in proportion.
        var picture = box.CreateChild(PICTURE).At(new Vector2(0f, 1f), new Vector2(0f, 1f), new Vector2(40f, -120f), new Vector2(760f, 560f));
        var image = picture.Add<Image>();
        image.PreserveAspect = true;
        image.RaycastTarget = false;
        var hasPicture = IsPicture(request.FilePath);
        _texture = hasPicture ? game.Renderer.LoadTexture(request.FilePath!) : default;
        if (_texture.IsValid) image.Sprite = new TextureSprite(_texture);
        else
        {
            image.Color = look.Button;
            UIParts.Text(picture, "ShareNoPicture", NO_PICTURE, look.SmallSize, look.TextFaint).RectTransform.Fill(24f);
        }

        UIParts.Text(box, SUBJECT, request.Subject, look.BodySize, look.Text, HorizontalTextAlignment.Left, TextStyleFlags.Bold).RectTransform
            .At(new Vector2(0f, 1f), new Vector2(0f, 1f), new Vector2(840f, -120f), new Vector2(620f, 56f));
        var text = UIParts.Text(box, TEXT, request.Text, look.SmallSize, look.TextFaint, HorizontalTextAlignment.Left);
        text.VerticalAlignment = VerticalTextAlignment.Top;
        text.RectTransform.At(new Vector2(0f, 1f), new Vector2(0f, 1f), new Vector2(840f, -190f), new Vector2(620f, 300f));

        var y = -500f;
        button(box, COPY_TEXT, "Copy text and link", new Vector2(840f, y), look, copyText);
        button(box, COPY_LINK, "Copy link", new Vector2(1160f, y), look, copyLink).Interactable = request.Link is not null;
        button(box, SAVE_PICTURE, "Save picture", new Vector2(840f, y - 100f), look, savePicture).Interactable = hasPicture;
        button(box, MAIL, "Mail draft", new Vector2(1160f, y - 100f), look, mail);
        var close = NoticeLayout.Button(box, CLOSE, "Close", look, look.Accent);
        close.RectTransform.At(new Vector2(1f, 0f), new Vector2(1f, 0f), new Vector2(-40f, 36f), new Vector2(300f, 80f));
        close.OnClick.AddListener(() => act(CLOSE, Close));
        _sheet = sheet;
        notices.KeepAlertOnTop();
    }

    public void Close()
    {
        if (_sheet is null) return;
        game.Destroy(_sheet.SceneObject);
        _sheet = null;
        Current = null;
        if (_texture.IsValid) game.Renderer.UnloadTexture(_texture);
        _texture = default;
    }

    /// <summary>
    /// Saves a copy of the attached file into <see cref="PicturesFolder"/> under the request's file name
    /// (an existing picture is never replaced: " (2)", " (3)" … are added); returns the path written.
    /// </summary>
    public string SavePicture()
    {
        if (Current?.FilePath is not { } source || !IsPicture(source)) throw new FileNotFoundException(NO_PICTURE);
        Directory.CreateDirectory(PicturesFolder);
        var name = safeName(Current.FileName ?? Path.GetFileName(source));
        var stem = Path.GetFileNameWithoutExtension(name);
        var extension = Path.GetExtension(name);
        var target = Path.Combine(PicturesFolder, name);
        for (var n = 2; File.Exists(target); n++) target = Path.Combine(PicturesFolder, $"{stem} ({n}){extension}");
        File.Copy(source, target, overwrite: false);
        return target;
    }

    /// <summary>The largest attached picture that is shown or saved.</summary>
    public const long MAX_PICTURE_BYTES = 64L * 1024 * 1024;

    /// <summary>
    /// An attached file that can be shown and copied: a plain file of a sound size. A link (to a device
    /// that never ends, say) or an empty file left by a failed write is not one.
    /// </summary>
    public static bool IsPicture(string? path)
    {
        if (string.IsNullOrEmpty(path)) return false;
        var file = new FileInfo(path);
        return file.Exists && file.LinkTarget is null && file.Length is > 0 and <= MAX_PICTURE_BYTES;
    }

    /// <summary>The mail draft's address: no recipient, the subject and the text as its body.</summary>
    public static string MailAddress(ShareRequest request) =>
        "mailto:?subject=" + Uri.EscapeDataString(request.Subject) + "&body=" + Uri.EscapeDataString(request.Text);

    private Button button(RectTransform box, string name, string label, Vector2 at, NoticeLook look, Action action)
    {
        var b = NoticeLayout.Button(box, name, label, look);
        b.RectTransform.At(new Vector2(0f, 1f), new Vector2(0f, 1f), at, new Vector2(300f, 80f));
        b.OnClick.AddListener(() => act(name, action));
        return b;
    }

    private void act(string name, Action action)
    {
        action();
        Acted?.Invoke(name);
    }

    private void copyText()
    {
        if (Current is null) return;
        game.Clipboard.SetText(Current.Text);
        game.Notices.ShowToast(COPIED_TEXT);
    }

    private void copyLink()
    {
        if (Current?.Link is not { } link) return;
        game.Clipboard.SetText(link);
        game.Notices.ShowToast(COPIED_LINK);
    }

    private void savePicture()
    {
        try
        {
            var path = SavePicture();
            game.Notices.ShowToast("Saved to " + path, 4f);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            game.Notices.ShowAlert("Error", "Can't save the picture: " + e.Message);
        }
    }

    private void mail()
    {
        if (Current is null) return;
        if (!game.Links.Open(MailAddress(Current))) game.Notices.ShowToast("No mail program could be opened", 4f);
    }

    private static string safeName(string name)
    {
        var clean = new string(Array.ConvertAll(name.ToCharArray(), c => Array.IndexOf(Path.GetInvalidFileNameChars(), c) >= 0 || c == '\\' ? '_' : c));
        return clean.Trim().Trim('.') is { Length: > 0 } trimmed ? trimmed : "picture.png";
    }

    private static string defaultPicturesFolder()
    {
        var pictures = Environment.GetFolderPath(Environment.SpecialFolder.MyPictures, Environment.SpecialFolderOption.DoNotVerify);
        if (string.IsNullOrEmpty(pictures))
            pictures = Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile, Environment.SpecialFolderOption.DoNotVerify), "Pictures");
        return pictures;
    }
}
