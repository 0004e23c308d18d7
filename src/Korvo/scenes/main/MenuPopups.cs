/*
 * Builds the modal question shown before quitting and returns it switched off. Build lays a shade
 * over the whole root and a centred box on it, then gives the two buttons to a QuitPanel. No click
 * is wired here; the panel only receives the buttons.
 */
using System.Numerics;
using Korvo.Engine.Text;
using Korvo.Engine.UI;
using Korvo.UI;

namespace Korvo.Scenes;

/// <summary>The quit question.</summary>
public sealed record MenuPopups(QuitPanel Quit)
{
    public static MenuPopups Build(RectTransform root)
    {
        var quitRect = root.CreateChild("QuitPanel").StretchIn();
        quitRect.Add<CanvasGroup>();
        UiFactory.Panel(quitRect, "Shade", Theme.Shade).RectTransform.StretchIn();
        var box = UiFactory.Panel(quitRect, "QuitBox", Theme.Panel, 24f).RectTransform
            .Place(new Vector2(0.5f), new Vector2(0.5f), Vector2.Zero, new Vector2(760f, 380f));
        UiFactory.Text(box, "QuitTitle", "Leave Korvo?", Theme.TitleSize, Theme.Text, HorizontalTextAlignment.Center,
            TextStyleFlags.Bold).RectTransform.Place(new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(0f, -48f), new Vector2(680f, 70f));
        UiFactory.Text(box, "QuitBody", "Your favourites are kept for next time.", Theme.SmallSize + 2f, Theme.TextFaint,
            HorizontalTextAlignment.Center).RectTransform.Place(new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(0f, -132f), new Vector2(680f, 50f));
        var cancel = UiFactory.Button(box, "CancelButton", "Stay", null, Theme.PanelRaised);
        // The buttons meet around the box's middle, at 380 of 760: this one hangs from its right
        // edge and spans 66 to 366, the other from its left edge and spans 394 to 694. That leaves
        // 28 between them and 66 at each side.
        cancel.RectTransform.Place(new Vector2(0.5f, 0f), new Vector2(1f, 0f), new Vector2(-14f, 44f), new Vector2(300f, 96f));
        centreLabel(cancel);
        var quit = UiFactory.Button(box, "QuitButton", "Quit", null, Theme.AccentDark);
        quit.RectTransform.Place(new Vector2(0.5f, 0f), new Vector2(0f, 0f), new Vector2(14f, 44f), new Vector2(300f, 96f));
        centreLabel(quit);
        var panel = new QuitPanel { isModal = true, quitButton = quit, cancelButton = cancel };
        // Attached only after the initialiser has set both buttons, so the component never sits on
        // the object without them.
        quitRect.SceneObject.AddComponent(panel);
        quitRect.SceneObject.SetActive(false);

        return new MenuPopups(panel);
    }

    /// <summary>
    /// Alignment centres text within the label's own rectangle, so the label is also stretched over
    /// the whole button. A button without a label is left as it is.
    /// </summary>
    private static void centreLabel(Button button)
    {
        var label = button.SceneObject.GetComponentInChildren<Label>(includeInactive: true);
        if (label is null) return;
        label.HorizontalAlignment = HorizontalTextAlignment.Center;
        label.RectTransform.StretchIn();
    }
}
