using System.Numerics;
using Korvo.Engine.Curves;
using Korvo.Engine.Text;
using Korvo.Engine.UI;
using Korvo.Engine.UI.Icons;
using Korvo.UI;

namespace Korvo.Scenes;

/// <summary>What lies over the move view: the title bar, the hint display, the favourite toggle and the banner strip.</summary>
public sealed record MoveViewOverlay(Titlebar Titlebar, HintDisplay Hint, Toggle FavoriteToggle, RectTransform BannerStrip, RectTransform TitlebarControls,
    Button ShareButton)
{
    private const float TitleHeight = 100f;
    private const float HintLeft = 28f;
    // Clear of the favourite heart and the timer's button in the right column.
    private const float HintRight = 232f;

    /// <summary>From the top of the view to the countdown timer, under the favourite heart.</summary>
    public const float TIMER_TOP = TitleHeight + 120f;

    public static MoveViewOverlay Build(RectTransform view, float viewStart)
    {
        // Across the top of the move view, on the canvas itself: full screen moves its lower anchor from the
        // view's start to the left edge.
        var bar = UiFactory.Panel(view.Parent!, "Titlebar", Theme.Panel.WithAlpha(0.92f));
        bar.RectTransform.AnchorMin = new Vector2(viewStart, 1f);
        bar.RectTransform.AnchorMax = Vector2.One;
        bar.RectTransform.Pivot = new Vector2(0.5f, 1f);
        bar.RectTransform.SizeDelta = new Vector2(0f, TitleHeight);
        bar.RaycastTarget = false;
        UiFactory.Text(bar.RectTransform, "TitleText", "", Theme.TitleSize, Theme.Text, HorizontalTextAlignment.Center,
            TextStyleFlags.Bold).RectTransform.StretchIn(left: 120f, right: 120f);
        var titlebar = bar.RectTransform.Add<Titlebar>();
        var share = shareButton(bar.RectTransform);
        titlebar._shareButton = (Image)share.TargetGraphic!;

        var hintRect = view.CreateChild("HintDisplay");
        // A strip across the top of the view under the title, beside the favourite toggle: the camera frames
        // the figures below it, so a hint of a few lines never covers them.
        hintRect.AnchorMin = new Vector2(0f, 1f);
        hintRect.AnchorMax = Vector2.One;
        hintRect.Pivot = new Vector2(0f, 1f);
        hintRect.AnchoredPosition = new Vector2(HintLeft, -TitleHeight - 16f);
        hintRect.SizeDelta = new Vector2(-HintLeft - HintRight, 64f);
        hintRect.Add<CanvasGroup>();
        var hintBack = UiFactory.Panel(hintRect, "HintBackground", Theme.Panel.WithAlpha(0.85f), Theme.Corner);
        hintBack.RectTransform.StretchIn();
        var hintLabel = UiFactory.Text(hintRect, "HintText", "", Theme.SmallSize + 2f, Theme.Text);
        hintLabel.RectTransform.StretchIn(left: 28f, right: 88f, top: 12f, bottom: 12f);
        hintLabel.WordWrap = true;
        hintLabel.CutToRect = true;
        // From the top: a hint cut at the box shows its beginning.
        hintLabel.VerticalAlignment = VerticalTextAlignment.Top;
        var foldRect = hintRect.CreateChild("HintFoldButton")
            .Place(new Vector2(1f, 1f), new Vector2(1f, 1f), new Vector2(-18f, -10f), new Vector2(44f, 44f));
        var foldIcon = foldRect.Add<Image>();
        foldIcon.PreserveAspect = true;
        var fold = foldRect.Add<Button>();
        fold.TargetGraphic = foldIcon;
        var hint = new HintDisplay
        {
            _hintTextLabel = hintLabel,
            _openCloseButton = fold,
            _openedImage = new IconSprite(IconKind.ChevronUp),
            _closedImage = new IconSprite(IconKind.ChevronDown),
            _animCurve = AnimationCurve.EaseInOut(0.3f, 1f, 0f),
            _openedHeight = 176f,
            _fitTextPadding = 24f,
            // Six lines at most: a longer hint is cut rather than laid over the figures, until a click on it asks for all.
            _maxOpenedHeight = 240f,
            _expandedMaxHeight = 600f,
            _closedHeight = 64f,
        };
        hintRect.SceneObject.AddComponent(hint);
        var caption = UiFactory.Text(hintRect, "HintCaption", "Coaching hint", Theme.SmallSize, Theme.TextFaint);
        caption.RectTransform.Place(new Vector2(0f, 1f), new Vector2(0f, 1f), new Vector2(28f, 0f), new Vector2(400f, 64f));
        caption.SceneObject.SetActive(false);
        var captionSwitch = hintRect.Add<FoldedHintCaption>();
        captionSwitch.hint = hint;
        captionSwitch.caption = caption;
        fold.OnClick.AddListener(hint.OpenCloseBtnClicked);
        foldIcon.Color = Theme.Text;

        // The title bar's controls share one always-active holder, so that a workout can switch them off even
        // while they wait hidden for a move.
        var controls = view.CreateChild("TitlebarControls").StretchIn();
        var favRect = controls.CreateChild("FavoriteToggle")
            .Place(Vector2.One, Vector2.One, new Vector2(-36f, -TitleHeight - 18f), new Vector2(84f, 84f));
        var favBack = favRect.Add<Image>();
        favBack.Sprite = new IconSprite(IconKind.HeartOutline);
        favBack.PreserveAspect = true;
        favBack.Color = Theme.Text;
        var favOn = UiFactory.Icon(favRect, "HeartOn", IconKind.HeartFilled, Theme.Heart, 84f);
        favOn.RectTransform.StretchIn();
        var favorite = favRect.Add<Toggle>();
        favorite.TargetGraphic = favBack;
        favorite.Graphic = favOn;

        var banner = UiFactory.Panel(view.Parent!, "BannerBackground", Theme.Background).RectTransform;
        banner.AnchorMin = Vector2.Zero;
        banner.AnchorMax = new Vector2(1f, 0f);
        banner.Pivot = new Vector2(0.5f, 0f);
        banner.SizeDelta = new Vector2(0f, 100f);
        banner.SceneObject.SetActive(false);

        return new MoveViewOverlay(titlebar, hint, favorite, banner, controls, share);
    }

    /// <summary>At the bar's left end (the full-screen toggle holds its right one); shown once a move is on show.</summary>
    private static Button shareButton(RectTransform bar)
    {
        var rt = bar.CreateChild(ShareButtonName).Place(new Vector2(0f, 0.5f), new Vector2(0f, 0.5f), new Vector2(20f, 0f), new Vector2(84f, 84f));
        var back = rt.Add<Image>();
        back.Shape = ImageShape.RoundedRectangle;
        back.CornerRadius = Theme.Corner;
        back.Color = Theme.Panel.WithAlpha(0.92f);
        var icon = UiFactory.Icon(rt, "ShareIcon", IconKind.Share, Theme.Text, 56f);
        icon.RectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(56f, 56f));
        icon.RaycastTarget = false;
        var button = rt.Add<Button>();
        button.TargetGraphic = back;
        rt.Add<Tooltip>().text = "Share this move";
        rt.SceneObject.SetActive(false);
        return button;
    }

    public const string ShareButtonName = "ShareButton";
}
