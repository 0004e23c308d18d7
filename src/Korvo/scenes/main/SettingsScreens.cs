/*
 * Builds the settings panel, the rating, the consent notice and the bug report as overlays on one
 * root, and links those that need each other. Creation order decides which lies on top, so Build
 * makes the settings first and hands them the rating and the consent panel afterwards. The
 * builders here share one path: a full-size root with a shade, a box with its controls, then a
 * panel component that is filled, attached and switched off. Keyboard handling comes last, since
 * it needs the finished boxes.
 */
using System.Numerics;
using Korvo.Catalogue;
using Korvo.Engine.Text;
using Korvo.Engine.UI;
using Korvo.Engine.UI.Icons;
using Korvo.UI;

namespace Korvo.Scenes;

/// <summary>The settings panel, the rating and the consent notice over it, and the bug report offered at the start.</summary>
public sealed record SettingsScreens(SettingsPanel Settings, RatePanel Rate, BugReportPanel BugReport, GDPRPanel Consent)
{
    /// <summary>
    /// These serve as anchor and as pivot in Place. Top for both, with an offset of (0, -60), puts
    /// a box's upper edge 60 below its parent's.
    /// </summary>
    private static readonly Vector2 Centre = new(0.5f);
    private static readonly Vector2 Top = new(0.5f, 1f);
    private static readonly Vector2 Bottom = new(0.5f, 0f);

    public static SettingsScreens Build(RectTransform root, MenuManager menu, Action? showAdDisablePopup, TarselPopup? graphics = null)
    {
        // The rating and the consent notice lie over the settings, and the bug report over all.
        var settings = settingsPanel(root, menu, showAdDisablePopup, graphics);
        var rate = ratePanel(root);
        // The rating has to be created after the settings to lie over them, so this link cannot be
        // part of the settings panel's initialiser.
        settings._ratePanel = rate;
        var consent = PrivacyScreens.Build(root, menu.clickAudio);
        settings._gdprPanel = consent;
        var bugReport = bugReportPanel(root);
        // Tab and Enter in the settings and the rating; the settings rest while a panel over them has the keys.
        keys(settings, settings._background!, "SettingsFocusRing", () => rate.IsShowing || consent.IsShowing || menu._adDisablePopup is { IsOpen: true });
        // Relies on the panel's initialiser having set _background. The rating is given no
        // condition under which its keys would rest.
        keys(rate, rate._background!, "RateFocusRing", null);
        return new SettingsScreens(settings, rate, bugReport, consent);
    }

    /// <summary>
    /// The condition is passed as a delegate and not as a value, so each call reads which panels
    /// are open at that moment. The focus ring is created inside the same box whose content the
    /// keys move through.
    /// </summary>
    private static void keys(TarselPopup panel, RectTransform box, string ringName, Func<bool>? suspended) =>
        panel.SceneObject.AddComponent(new PanelKeys { content = box, ring = MenuSearchBar.FocusRing(box, ringName), suspended = suspended });

    /// <summary>
    /// The shade is the first child, so a box added later lies above it, and the CanvasGroup on the
    /// root covers both, so they can fade as one. The root is returned active; callers switch it
    /// off once their panel is attached.
    /// </summary>
    internal static RectTransform popupRoot(RectTransform root, string name)
    {
        var rt = root.CreateChild(name).StretchIn();
        rt.Add<CanvasGroup>();
        UiFactory.Panel(rt, "Shade", Theme.Shade).RectTransform.StretchIn();
        return rt;
    }

    private static SettingsPanel settingsPanel(RectTransform root, MenuManager menu, Action? showAdDisablePopup, TarselPopup? graphics)
    {
        var rt = popupRoot(root, "SettingsPanel");
        // Below the top edge, leaving the bottom to a banner; without a banner it is centred once shown.
        var box = UiFactory.Panel(rt, "SettingsBox", Theme.Panel, 24f).RectTransform.Place(Top, Top, new Vector2(0f, -60f), new Vector2(1040f, 820f));
        UiFactory.Icon(box, "SettingsIcon", IconKind.Gear, Theme.Accent, 52f).RectTransform.Place(new Vector2(0f, 1f), new Vector2(0f, 1f),
            new Vector2(44f, -40f), new Vector2(52f));
        UiFactory.Text(box, "SettingsTitle", "Settings", Theme.TitleSize, Theme.Text, style: TextStyleFlags.Bold).RectTransform
            .Place(new Vector2(0f, 1f), new Vector2(0f, 1f), new Vector2(116f, -36f), new Vector2(600f, 60f));
        var close = closeButton(box, "SettingsCloseButton");

        // The offsets count down from the box's upper edge: this row covers 130 to 230, the next
        // 250 to 350, the divider lies at 362 and the buttons start at 392. A new row means moving
        // all that follows.
        var southpaw = switchRow(box, "SouthpawToggle", "Southpaw stance", "Mirror every move for a left-handed fighter", -130f);
        var sfx = switchRow(box, "SfxToggle", "Sound effects", "Clicks and chimes of the buttons", -250f);
        UiFactory.Panel(box, "SettingsDivider", Theme.Divider).RectTransform.Place(Top, Top, new Vector2(0f, -362f), new Vector2(952f, 2f));

        // Places a button in a grid of two columns. A column step of 488 is the width of 464 plus
        // a gap of 24, so the columns span 44 to 508 and 532 to 996, with 44 left on both sides of
        // the 1040 box. A row step of 102 is the height of 86 plus 16: row 3 starts at 698 and
        // ends at 784, within the box's 820.
        Button entry(string name, string text, IconDesign icon, int column, int row)
        {
            var b = UiFactory.Button(box, name, text, icon, Theme.PanelRaised, Theme.BodySize - 4f);
            b.RectTransform.Place(new Vector2(0f, 1f), new Vector2(0f, 1f), new Vector2(44f + column * 488f, -392f - row * 102f), new Vector2(464f, 86f));
            return b;
        }
        // The entry calls run in the order written, so the buttons become children of the box row
        // by row, left to right. Reordering these lines changes the sibling order, though not the
        // positions.
        var panel = new SettingsPanel
        {
            isModal = true,
            _menuManager = menu,
            showAdDisablePopup = showAdDisablePopup,
            _graphicsSettingsPanel = graphics,
            _background = box,
            _closeButton = close,
            _southpawToggle = southpaw,
            _sfxToggle = sfx,
            _privacySettingsBtn = entry("PrivacyButton", "Privacy", IconKind.Info, 0, 0),
            _adsDisableBtn = entry("DisableAdsButton", "Disable Ads", IconKind.Close, 1, 0),
            _qualitySettingsBtn = entry("GraphicsButton", "Graphics", IconKind.Maximise, 0, 1),
            _rateBtn = entry("RateButton", "Rate Korvo", IconKind.StarFilled, 1, 1),
            _wwwBtn = entry("WebsiteButton", "Website", IconKind.Share, 0, 2),
            _facebookBtn = entry("FacebookButton", "Facebook", IconKind.HeartOutline, 1, 2),
            _mailBtn = entry("MailButton", "Send feedback", IconKind.Check, 0, 3),
            _chatBtn = entry("SupportButton", "Support chat", IconKind.Info, 1, 3),
        };
        // Attached with its fields already set, then hidden; the caller gets a panel that is
        // complete but inactive.
        rt.SceneObject.AddComponent(panel);
        rt.SceneObject.SetActive(false);
        return panel;
    }

    /// <summary>
    /// Fixed to the upper right corner, so it fits a box of any size and stays put when the box
    /// grows downwards. It comes without a click handler: the settings hand it to their panel, the
    /// rating adds a listener.
    /// </summary>
    internal static Button closeButton(RectTransform box, string name)
    {
        var close = UiFactory.Button(box, name, "", IconKind.Close, Theme.PanelRaised, Theme.TitleSize);
        close.RectTransform.Place(Vector2.One, Vector2.One, new Vector2(-28f, -28f), new Vector2(96f, 96f));
        return close;
    }

    /// <summary>A caption with a line of explanation and an on/off switch on the right.</summary>
    internal static Toggle switchRow(RectTransform box, string name, string caption, string detail, float y)
    {
        // The y is the row's upper edge measured from the top of the box, so it is negative. The
        // width of 952 equals the two button columns with their gap, 464 + 24 + 464, which keeps
        // the edges in line.
        var row = box.CreateChild(name).Place(Top, Top, new Vector2(0f, y), new Vector2(952f, 100f));
        UiFactory.Text(row, name + "Caption", caption, Theme.BodySize, Theme.Text).RectTransform
            .Place(new Vector2(0f, 1f), new Vector2(0f, 1f), Vector2.Zero, new Vector2(760f, 52f));
        // Anchored to the row's lower edge: 52 for the caption and 44 for this line leave 4 of the
        // 100 between them.
        UiFactory.Text(row, name + "Detail", detail, Theme.SmallSize, Theme.TextFaint).RectTransform
            .Place(new Vector2(0f, 0f), new Vector2(0f, 0f), Vector2.Zero, new Vector2(760f, 44f));
        var toggle = SwitchFactory.Build(row, name + "Track", new Vector2(128f, 64f));
        // The size is given twice, to the factory and here; keep the two equal.
        toggle.RectTransform.Place(new Vector2(1f, 0.5f), new Vector2(1f, 0.5f), Vector2.Zero, new Vector2(128f, 64f));
        return toggle;
    }

    private static RatePanel ratePanel(RectTransform root)
    {
        // Each height is used for the layout and passed to the panel, and the box starts at the
        // collapsed one.
        const float collapsed = 330f;
        const float expanded = 640f;
        var rt = popupRoot(root, "RatePanel");
        // Anchored at the centre but hung from its upper edge, 300 above it, so a change of height
        // moves just the lower edge: from 30 below the centre when collapsed to 340 when expanded.
        var box = UiFactory.Panel(rt, "RateBox", Theme.Panel, 24f).RectTransform.Place(Centre, Top, new Vector2(0f, 300f), new Vector2(900f, collapsed));
        UiFactory.Text(box, "RateTitle", "How do you like Korvo?", Theme.TitleSize, Theme.Text, HorizontalTextAlignment.Center, TextStyleFlags.Bold)
            .RectTransform.Place(Top, Top, new Vector2(0f, -40f), new Vector2(700f, 60f));
        var close = closeButton(box, "RateCloseButton");
        var stars = new Button[5];
        for (var i = 0; i < stars.Length; i++)
        {
            // Centred on the middle star: i = 0, 2 and 4 give offsets of -248, 0 and 248, and a
            // step of 124 leaves 16 between stars 108 wide. Names count from 1, while the array
            // counts from 0. The offset of 2 holds for five stars, so another count needs another
            // offset.
            var star = box.CreateChild("Star" + (i + 1)).Place(Top, Top, new Vector2((i - 2) * 124f, -130f), new Vector2(108f, 108f));
            // No sprite is set here; the panel gets the filled and the empty star below, along
            // with the buttons in order.
            var image = star.Add<Image>();
            image.PreserveAspect = true;
            image.Color = Theme.Accent;
            var button = star.Add<Button>();
            button.TargetGraphic = image;
            stars[i] = button;
        }
        var instruction = UiFactory.Text(box, "RateInstruction", "", Theme.BodySize - 2f, Theme.Text, HorizontalTextAlignment.Center);
        // Covers 250 to 470 from the top. In the expanded box of 640 the submit button starts at
        // 504, so 34 remain between them.
        instruction.RectTransform.Place(Top, Top, new Vector2(0f, -250f), new Vector2(800f, 220f));
        instruction.VerticalAlignment = VerticalTextAlignment.Top;
        var submit = UiFactory.Button(box, "RateSubmitButton", Tarsel.Config.SettingsScreen.Rate.LOW_RATING_BTN_LABEL, null, Theme.AccentDark);
        // Anchored to the lower edge, so it travels with that edge when the box changes height.
        submit.RectTransform.Place(Bottom, Bottom, new Vector2(0f, 40f), new Vector2(420f, 96f));
        centreLabel(submit);
        var panel = new RatePanel
        {
            isModal = true,
            _collapsedHeight = collapsed,
            _expandedHeight = expanded,
            _background = box,
            _submitBtn = submit,
            _instructionLabel = instruction,
            _starButtonsInOrder = stars,
            _filledStar = new IconSprite(IconKind.StarFilled, 108f),
            _emptyStar = new IconSprite(IconKind.StarEmpty, 108f),
        };
        rt.SceneObject.AddComponent(panel);
        // The close button is not passed to the panel, so its click is bound here, after the panel
        // that the handler captures has been created.
        close.OnClick.AddListener(() => panel.Hide(true));
        rt.SceneObject.SetActive(false);
        return panel;
    }

    private static BugReportPanel bugReportPanel(RectTransform root)
    {
        var rt = popupRoot(root, "BugReportPanel");
        var box = UiFactory.Panel(rt, "BugReportBox", Theme.Panel, 24f).RectTransform.Place(Centre, Centre, Vector2.Zero, new Vector2(1000f, 560f));
        UiFactory.Text(box, "BugReportTitle", "Korvo stopped unexpectedly last time", Theme.TitleSize, Theme.Text, HorizontalTextAlignment.Center,
            TextStyleFlags.Bold).RectTransform.Place(Top, Top, new Vector2(0f, -44f), new Vector2(920f, 64f));
        var body = UiFactory.Text(box, "BugReportBody",
            "A crash report was saved on this computer. Mailing it to us helps us find the fault: it holds the time, the error and the last steps the app noted, nothing else.",
            Theme.BodySize - 4f, Theme.TextFaint, HorizontalTextAlignment.Center);
        // Ends 332 below the top of the 560 box, while the buttons start at 420, so a longer text
        // has 88 to spare.
        body.RectTransform.Place(Top, Top, new Vector2(0f, -132f), new Vector2(880f, 200f));
        body.VerticalAlignment = VerticalTextAlignment.Top;
        // The x is the button's centre measured from the box's middle. Offsets of -310, 0 and 310
        // with a width of 290 give spans of 45 to 335, 355 to 645 and 665 to 955 in the 1000 box:
        // 20 between buttons and 45 at the sides.
        Button button(string name, string text, float x, Engine.Rendering.Color colour)
        {
            var b = UiFactory.Button(box, name, text, null, colour);
            b.RectTransform.Place(Bottom, Bottom, new Vector2(x, 44f), new Vector2(290f, 96f));
            centreLabel(b);
            return b;
        }
        var panel = new BugReportPanel
        {
            isModal = true,
            neverSendBtn = button("NeverSendButton", "Never send", -310f, Theme.PanelRaised),
            sendLaterBtn = button("SendLaterButton", "Later", 0f, Theme.PanelRaised),
            sendBtn = button("SendReportButton", "Send by mail", 310f, Theme.AccentDark),
        };
        rt.SceneObject.AddComponent(panel);
        rt.SceneObject.SetActive(false);
        return panel;
    }

    /// <summary>
    /// Centring works within the label's rectangle, so the label is stretched to the full button
    /// first to last; otherwise the text would be centred in whatever part the label covers.
    /// Inactive labels are found too, and a button with none is left unchanged.
    /// </summary>
    internal static void centreLabel(Button button)
    {
        var label = button.SceneObject.GetComponentInChildren<Label>(includeInactive: true);
        if (label is null) return;
        label.HorizontalAlignment = HorizontalTextAlignment.Center;
        label.RectTransform.StretchIn();
    }
}
