/*
 * Builds the consent notice and the privacy settings as two nested panels and wires their controls
 * to the panel components. Build makes the notice, calls privacySettings for the second panel
 * inside it, then joins both through the GDPRPanel it returns; Create only supplies a canvas
 * first. The small helpers give both boxes the same title, button row and button sizes. No state
 * is kept between calls, so each call builds a new set, and the caller holds the returned panel
 * and shows it when needed, as ConsentScene does.
 */
using System.Numerics;
using Korvo.Engine;
using Korvo.Engine.Audio;
using Korvo.Engine.Text;
using Korvo.Engine.UI;
using Korvo.Engine.UI.Icons;
using Korvo.UI;

namespace Korvo.Scenes;

/// <summary>
/// The consent notice and the privacy settings over it, for any scene: the main scene builds them over its
/// settings, the splash on a canvas of their own (<see cref="Create"/>). Both start hidden.
/// </summary>
public static class PrivacyScreens
{
    public const string CANVAS_NAME = "PrivacyLayer";

    /// <summary>Above a scene's interface and the start-up's status line, below the ads and the notices.</summary>
    public const int SORT_ORDER = 200;

    /// <summary>
    /// The text names the four ad networks and the statistics service that have controls in
    /// privacySettings, so a change to those rows needs a change here. It must also fit the fixed
    /// 300 unit height that Build gives its label.
    /// </summary>
    public const string CONSENT_TEXT =
        "Korvo is free because it shows ads. To choose ads that suit you, our ad partners (Google AdMob, IronSource, " +
        "Tappx and a video ad network) may use data about how you use the app. We also count, without your name, " +
        "which screens and moves are used (Firebase Analytics), so that we can make Korvo better.\n\n" +
        "<b>You decide.</b> In the privacy settings you can switch personalised ads off for each network and stop " +
        "the usage statistics, now or at any time later from Settings.";

    /// <summary>
    /// Each of these serves as both anchor and pivot in Place, so an offset counts from that point
    /// of the parent to the same point of the child. From Top a negative y moves down; from Bottom
    /// a positive y moves up.
    /// </summary>
    private static readonly Vector2 Centre = new(0.5f);
    private static readonly Vector2 Top = new(0.5f, 1f);
    private static readonly Vector2 Bottom = new(0.5f, 0f);
    private static readonly Vector2 TopLeft = new(0f, 1f);

    /// <summary>The panels on a canvas of their own, for a scene that has none to put them on (the splash).</summary>
    public static GDPRPanel Create(Game game, AudioSource? click = null) =>
        Build(game.CreateCanvas(CANVAS_NAME, SORT_ORDER).RectTransform, click);

    /// <summary>
    /// The consent notice under <paramref name="root"/>, with the privacy settings inside it. Without a click
    /// sound of the scene's, the panels make their own.
    /// </summary>
    public static GDPRPanel Build(RectTransform root, AudioSource? click = null)
    {
        var rt = SettingsScreens.popupRoot(root, "GDPRPanel");
        // The box is 600 high. The text below runs from 130 to 430 under the top edge, and the
        // button row starts at 600 - 40 - 96 = 464, which leaves 34 units between them.
        var box = UiFactory.Panel(rt, "ConsentBox", Theme.Panel, 24f).RectTransform.Place(Centre, Centre, new Vector2(0f, 20f), new Vector2(1160f, 600f));
        title(box, "Consent", "Your privacy");
        var close = SettingsScreens.closeButton(box, "ConsentCloseButton");
        var text = UiFactory.Text(box, "ConsentText", CONSENT_TEXT, Theme.BodySize - 4f, Theme.Text);
        text.RectTransform.Place(Top, Top, new Vector2(0f, -130f), new Vector2(1064f, 300f));
        text.VerticalAlignment = VerticalTextAlignment.Top;
        text.LineSpacing = 1.15f;

        // The buttons stand in the order they are created here. Their widths and two gaps take 330
        // + 350 + 330 + 48 = 1058 of the row's 1064 units, so a wider button or a fourth one needs
        // a wider row.
        var row = buttonRow(box, "ConsentButtons", 1064f);
        var policy = rowButton(row, "PrivacyPolicyButton", "Privacy policy", IconKind.Info, 330f, Theme.PanelRaised);
        var settingsButton = rowButton(row, "PrivacySettingsButton", "Privacy settings", IconKind.Gear, 350f, Theme.PanelRaised);
        var understand = rowButton(row, "ConsentUnderstandButton", "I understand", IconKind.Check, 330f, Theme.AccentDark);

        // Built before the GDPRPanel, whose initialiser needs the finished settings panel. Its
        // parent is rt, so it is hidden and shown along with the notice.
        var privacy = privacySettings(rt);
        var panel = new GDPRPanel
        {
            isModal = true,
            _closeBtn = close,
            _pplinkBtn = policy,
            _privacySettingsBtn = settingsButton,
            _understandBtn = understand,
            _privacySettingsPanel = privacy.Panel,
            _clickAudio = click ?? ownClick(root),
        };
        rt.SceneObject.AddComponent(panel);
        // The privacy settings lie over the notice, behind nothing of it.
        privacy.Panel.SceneObject.SetAsLastSibling();
        // The click sound is attached here and not in privacySettings, because the GDPRPanel that
        // plays it does not exist while the settings are being built. Controls of both panels thus
        // share one audio source.
        foreach (var button in (Button[])[close, policy, settingsButton, understand, .. privacy.Buttons])
            button.OnClick.AddListener(panel.PlayClickAudio);
        // The lambda drops the toggle's new value, which PlayClickAudio does not take.
        foreach (var toggle in privacy.Toggles)
            toggle.OnValueChanged.AddListener(_ => panel.PlayClickAudio());

        // The suspended entry is a delegate so that it reports whether the settings show at the
        // moment it is asked; a plain value would keep the state from build time.
        rt.SceneObject.AddComponent(new PanelKeys
        {
            content = box,
            ring = MenuSearchBar.FocusRing(box, "ConsentFocusRing"),
            defaultButton = understand,
            suspended = () => privacy.Panel.IsShowing,
        });
        // The settings get a PanelKeys and focus ring of their own, bound to their own box, apart
        // from those of the notice.
        privacy.Panel.SceneObject.AddComponent(new PanelKeys { content = privacy.Box, ring = MenuSearchBar.FocusRing(privacy.Box, "PrivacyFocusRing") });
        // Comes last, once the components and listeners of both panels are in place. The settings
        // lie under rt, so this hides them too.
        rt.SceneObject.SetActive(false);
        return panel;
    }

    /// <summary>
    /// Carries out of privacySettings what Build still needs: the box for the focus ring, and the
    /// buttons and toggles for the click sound. A control left out of the arrays makes no click.
    /// </summary>
    private sealed record PrivacySettingsParts(PrivacySettingsPanel Panel, RectTransform Box, Button[] Buttons, Toggle[] Toggles);

    private static PrivacySettingsParts privacySettings(RectTransform parent)
    {
        var rt = SettingsScreens.popupRoot(parent, "PrivacySettingsPanel");
        var box = UiFactory.Panel(rt, "PrivacySettingsBox", Theme.Panel, 24f).RectTransform.Place(Centre, Centre, new Vector2(0f, 30f), new Vector2(1100f, 880f));
        title(box, "PrivacySettings", "Privacy settings");
        var close = SettingsScreens.closeButton(box, "PrivacySettingsCloseButton");

        // Usage statistics: a caption, the state in words, and the button that changes it.
        var usage = box.CreateChild("AnalyticsRow").Place(Top, Top, new Vector2(0f, -124f), new Vector2(952f, 100f));
        UiFactory.Text(usage, "AnalyticsCaption", "Usage statistics (Firebase Analytics)", Theme.BodySize, Theme.Text).RectTransform
            .Place(TopLeft, TopLeft, Vector2.Zero, new Vector2(700f, 52f));
        // Left empty here and handed to the PrivacySettingsPanel as _firebaseStateText, like the
        // opt button's label, since both depend on the current choice.
        var state = UiFactory.Text(usage, "AnalyticsState", "", Theme.SmallSize, Theme.TextFaint);
        state.RectTransform.Place(Vector2.Zero, Vector2.Zero, Vector2.Zero, new Vector2(700f, 44f));
        var opt = UiFactory.Button(usage, "AnalyticsOptButton", PrivacySettingsPanel.OPT_PREFIX + "out", null, Theme.PanelRaised, Theme.BodySize - 4f);
        opt.RectTransform.Place(new Vector2(1f, 0.5f), new Vector2(1f, 0.5f), Vector2.Zero, new Vector2(210f, 80f));
        SettingsScreens.centreLabel(opt);
        // Looks the label up under the finished button, inactive children included, so the panel
        // can change its wording.
        var optLabel = opt.SceneObject.GetComponentInChildren<Label>(includeInactive: true);

        UiFactory.Panel(box, "PrivacyDivider", Theme.Divider).RectTransform.Place(Top, Top, new Vector2(0f, -246f), new Vector2(952f, 2f));
        UiFactory.Text(box, "AdsHeader", "Personalised ads", Theme.BodySize, Theme.Accent, style: TextStyleFlags.Bold).RectTransform
            .Place(Top, Top, new Vector2(0f, -262f), new Vector2(952f, 48f));
        var adsDetail = UiFactory.Text(box, "AdsDetail",
            "Off: that network still shows ads, only none chosen from your interests.",
            Theme.SmallSize, Theme.TextFaint);
        adsDetail.RectTransform.Place(Top, Top, new Vector2(0f, -308f), new Vector2(952f, 40f));

        // The four rows stand 96 units apart, from -352 to -640. The links row below has its top
        // at 880 - 24 - 96 = 760 under the box's top edge, so a fifth row at -736 would have only
        // 24 units and needs a taller box.
        var adMob = SettingsScreens.switchRow(box, "AdMobToggle", "Google AdMob", "The banner and the ads between screens", -352f);
        var ironSource = SettingsScreens.switchRow(box, "IronSourceToggle", "IronSource", "Its partners' ads, served through AdMob", -448f);
        var tappx = SettingsScreens.switchRow(box, "TappxToggle", "Tappx", "Its ads, served beside AdMob", -544f);
        var videoAds = SettingsScreens.switchRow(box, "VideoAdsToggle", "Video ad network", "The videos that switch ads off for the day", -640f);

        var row = buttonRow(box, "PrivacyLinks", 952f, 24f);
        var facebook = rowButton(row, "FacebookAdsButton", "About Facebook ads", IconKind.Share, 420f, Theme.PanelRaised);
        var adPrivacy = rowButton(row, "AdPrivacyButton", "Ad privacy on this computer", IconKind.Info, 520f, Theme.PanelRaised);

        // Each toggle goes to the field of its own network; two swapped here would still compile,
        // but then change the wrong network's setting.
        var panel = new PrivacySettingsPanel
        {
            isModal = true,
            _closeBtn = close,
            _firebaseOptToggleBtn = opt,
            _firebaseOptBtnText = optLabel,
            _firebaseStateText = state,
            _adMobToggle = adMob,
            _ironSrcToggle = ironSource,
            _tappXToggle = tappx,
            _videoAdsToggle = videoAds,
            _fbAdSettingsBtn = facebook,
            _adPrivacyBtn = adPrivacy,
        };
        rt.SceneObject.AddComponent(panel);
        return new PrivacySettingsParts(panel, box, [close, opt, facebook, adPrivacy], [adMob, ironSource, tappx, videoAds]);
    }

    /// <summary>
    /// The prefix keeps the object names of the two boxes apart: "Consent" gives ConsentIcon and
    /// ConsentTitle. The icon spans 44 to 100 from the left edge, so the title starts 20 units
    /// after it.
    /// </summary>
    private static void title(RectTransform box, string prefix, string text)
    {
        UiFactory.Icon(box, prefix + "Icon", AppIcons.Privacy, Theme.Accent, 56f).RectTransform
            .Place(TopLeft, TopLeft, new Vector2(44f, -40f), new Vector2(56f));
        UiFactory.Text(box, prefix + "Title", text, Theme.TitleSize, Theme.Text, style: TextStyleFlags.Bold).RectTransform
            .Place(TopLeft, TopLeft, new Vector2(120f, -36f), new Vector2(700f, 60f));
    }

    /// <summary>A row at the bottom of a box that centres the buttons that show, so a hidden one leaves no gap.</summary>
    private static RectTransform buttonRow(RectTransform box, string name, float width, float bottom = 40f)
    {
        var row = box.CreateChild(name).Place(Bottom, Bottom, new Vector2(0f, bottom), new Vector2(width, 96f));
        var layout = row.Add<HorizontalLayoutGroup>();
        layout.Spacing = 24f;
        layout.ChildAlignment = TextAnchor.MiddleCenter;
        // Without forced expansion the buttons keep their preferred size and the spare width stays
        // outside them. With the policy button hidden, the notice's other two take 350 + 24 + 330
        // = 704 of 1064, leaving 180 on each side.
        layout.ChildForceExpandWidth = false;
        layout.ChildForceExpandHeight = false;
        return row;
    }

    private static Button rowButton(RectTransform row, string name, string text, IconKind icon, float width, Engine.Rendering.Color colour)
    {
        var button = UiFactory.Button(row, name, text, icon, colour, Theme.BodySize - 4f);
        // The row's layout group places the buttons, so the size is given as a preference and not
        // through Place. The height of 92 stays within the row's 96.
        var size = button.RectTransform.Add<LayoutElement>();
        size.PreferredWidth = width;
        size.PreferredHeight = 92f;
        return button;
    }

    private static AudioSource ownClick(RectTransform root)
    {
        // The source sits on root and not on the notice's own object, which Build deactivates.
        var source = root.SceneObject.AddComponent<AudioSource>();
        source.Volume = 0.6f;
        // The clip is made and assigned in a callback given to RunLater, so the source returned
        // here can still be without one.
        root.SceneObject.Game.RunLater(() => source.Clip = SoundSynth.Click());
        return source;
    }
}
