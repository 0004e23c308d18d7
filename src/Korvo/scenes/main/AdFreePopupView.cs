/*
 * Builds the ad-free popup in code and hands its parts to an `AdDisablePopup`, which drives them
 * from then on. `Build` makes two modal groups under one holder, both switched off, fills the
 * popup's fields and only then adds it to the scene. `OpenButton` makes the footer button
 * separately and attaches no listener, so the caller has to connect it to the popup.
 */
using System.Numerics;
using Korvo.Ads;
using Korvo.Engine;
using Korvo.Engine.Text;
using Korvo.Engine.UI;
using Korvo.UI;

namespace Korvo.Scenes;

/// <summary>The ad-free popup's two groups: a short loading card, then the video offer with its one button.</summary>
public static class AdFreePopupView
{
    public const string OPEN_BUTTON = "AdFreeButton";

    /// <summary>
    /// The popup object is created early because the close button's listener captures it, but it
    /// joins the scene last, when its fields are filled. Adding it sooner would let it wake with
    /// empty references.
    /// </summary>
    public static AdDisablePopup Build(Game game, RectTransform root)
    {
        var holder = root.CreateChild("AdDisablePopup").StretchIn();
        var popup = new AdDisablePopup();

        var parent = group(holder, "AdDisableLoadingGroup", new Vector2(760f, 420f), out var parentBox);
        var content = parentBox.CreateChild("AdDisableContent").StretchIn();
        UiFactory.Text(content, "AdDisableContentText", "A day without ads", Theme.TitleSize, Theme.Text, HorizontalTextAlignment.Center,
            TextStyleFlags.Bold).RectTransform.StretchIn();
        // Fills the same box as the content text, so the two would overlap if both were visible.
        // The popup gets both objects and can switch them separately.
        var loading = parentBox.CreateChild("AdDisableLoading").StretchIn();
        UiFactory.Text(loading, "AdDisableLoadingText", "Loading…", Theme.BodySize, Theme.TextFaint, HorizontalTextAlignment.Center)
            .RectTransform.StretchIn();

        var offer = group(holder, "RewardedVideoGroup", new Vector2(860f, 520f), out var box);
        UiFactory.Text(box, "RewardedVideoTitle", "A day without ads", Theme.TitleSize, Theme.Text, HorizontalTextAlignment.Center,
            TextStyleFlags.Bold).RectTransform.Place(new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(0f, -44f), new Vector2(780f, 70f));
        UiFactory.Text(box, "RewardedVideoBody",
            "Watch one short video to the end and the banner and the start-up ad stay away for the rest of today.",
            Theme.SmallSize + 2f, Theme.TextFaint, HorizontalTextAlignment.Center)
            .RectTransform.Place(new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(0f, -130f), new Vector2(760f, 140f));
        // Gets no listener here: the popup receives the button through `_rewardedVidGroupButton`.
        // Its bottom edge is at 150 and the close button's top at 40 + 80 = 120, which leaves 30
        // between them.
        var watch = UiFactory.Button(box, "RewardedVideoButton", AdDisablePopup.LOAD_VIDEO, null, Theme.AccentDark);
        watch.RectTransform.Place(new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), new Vector2(0f, 150f), new Vector2(520f, 100f));
        centre(watch);
        var close = UiFactory.Button(box, "RewardedVideoClose", "Not now", null, Theme.PanelRaised, Theme.SmallSize);
        close.RectTransform.Place(new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), new Vector2(0f, 40f), new Vector2(300f, 80f));
        centre(close);
        close.OnClick.AddListener(() => popup.Hide(true));

        popup._parentGroup = parent;
        popup._contentGO = content.SceneObject;
        popup._loadingIndicatorGO = loading.SceneObject;
        popup._rewardedVidGroup = offer;
        popup._rewardedVidGroupButton = watch;
        holder.SceneObject.AddComponent(popup);
        return popup;
    }

    /// <summary>The footer's button that opens the popup, beside the news button.</summary>
    public static Button OpenButton(RectTransform footer)
    {
        var button = UiFactory.Button(footer, OPEN_BUTTON, "No ads", null, Theme.PanelRaised, Theme.SmallSize);
        button.RectTransform.Place(new Vector2(0f, 0.5f), new Vector2(0f, 0.5f), new Vector2(306f, 0f), new Vector2(120f, 56f));
        centre(button);
        return button;
    }

    /// <summary>
    /// Makes one full-size modal layer with a shade and a centred box. The canvas group goes on
    /// before the popup component, which looks it up when it wakes, and the object is switched off
    /// only after that. The shade is created before the box so that it lies behind it.
    /// </summary>
    private static TarselPopup group(RectTransform holder, string name, Vector2 size, out RectTransform box)
    {
        var rect = holder.CreateChild(name).StretchIn();
        rect.Add<CanvasGroup>();
        UiFactory.Panel(rect, name + "Shade", Theme.Shade).RectTransform.StretchIn();
        box = UiFactory.Panel(rect, name + "Box", Theme.Panel, 24f).RectTransform.Place(new Vector2(0.5f), new Vector2(0.5f), Vector2.Zero, size);
        var popup = new TarselPopup { isModal = true };
        rect.SceneObject.AddComponent(popup);
        rect.SceneObject.SetActive(false);
        return popup;
    }

    /// <summary>
    /// Stretches the label over the whole button so that centring is relative to the button's full
    /// width. A button without a label is left as it is.
    /// </summary>
    private static void centre(Button button)
    {
        var label = button.SceneObject.GetComponentInChildren<Label>(includeInactive: true);
        if (label is null) return;
        label.HorizontalAlignment = HorizontalTextAlignment.Center;
        label.RectTransform.StretchIn();
    }
}
