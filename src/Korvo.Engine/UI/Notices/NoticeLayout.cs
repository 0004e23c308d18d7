/*
 * Builds a button from a child object with a rounded image and a label inset by 8, coloured by the
 * given look.
 */
namespace Korvo.Engine.UI.Notices;

/// <summary>The notices' buttons, in the notices' look.</summary>
internal static class NoticeLayout
{
    public static Button Button(RectTransform parent, string name, string text, NoticeLook look, Rendering.Color? background = null)
    {
        var rt = parent.CreateChild(name);
        var image = rt.Add<Image>();
        image.Color = background ?? look.Button;
        image.Shape = ImageShape.RoundedRectangle;
        image.CornerRadius = look.Corner * 0.6f;
        var button = rt.Add<Button>();
        button.TargetGraphic = image;
        // Compares colour values, so a background equal to the accent gets the accent text;
        // without a background the normal text colour stays.
        var onAccent = background is { } b && b == look.Accent;
        UIParts.Text(rt, name + "Text", text, look.SmallSize, onAccent ? look.AccentText : look.Text).RectTransform.Fill(8f);
        return button;
    }
}
