using System.Numerics;
using Korvo.Engine;
using Korvo.Engine.Hosting;
using Korvo.Engine.Scenes;
using Korvo.Engine.Storage;
using Korvo.Engine.Text;
using Korvo.Engine.UI;
using Korvo.Scenes;

namespace Korvo.UI;

/// <summary>
/// Tells the user once per run, in the window, that the settings cannot be saved and where: the log
/// has the details, but a user who turns on the mirror expects it to be there next time. A click
/// dismisses the notice, else it goes after <see cref="SHOWN_SECONDS"/>; it stays across scene changes meanwhile.
/// </summary>
public sealed class SaveProblemNotice(StoredPreferences preferences) : IFrameStep
{
    public const string OBJECT_NAME = "SaveProblemNotice";
    public const string TITLE = "Settings cannot be saved";
    public const string DISMISS = "Click to dismiss";

    /// <summary>Real seconds the notice stays without a click: long enough to read, then out of the way of the figures.</summary>
    public const float SHOWN_SECONDS = 15f;

    private bool _shown;

    public void RunStep(Game game)
    {
        if (_shown || preferences.SaveProblem is not { } problem) return;
        _shown = true;
        show(game, problem);
    }

    private static void show(Game game, string problem)
    {
        var canvas = game.CreateCanvas(OBJECT_NAME, sortOrder: 100);
        game.KeepAcrossScenes(canvas.SceneObject);
        canvas.SceneObject.AddComponent(new DismissAfter { Seconds = SHOWN_SECONDS });

        var box = canvas.RectTransform.CreateChild("SaveProblemBox")
            .Place(new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), new Vector2(0f, ViewerRig.BAR_HEIGHT + 24f), new Vector2(1180f, 190f));
        var background = box.Add<Image>();
        background.Color = Engine.Rendering.Color.FromBytes(92, 30, 36, 240);
        background.Shape = ImageShape.RoundedRectangle;
        background.CornerRadius = Theme.Corner;
        var button = box.Add<Button>();
        button.TargetGraphic = background;
        button.OnClick.AddListener(() => game.Destroy(canvas.SceneObject));

        var title = UiFactory.Text(box, "SaveProblemTitle", TITLE, Theme.BodySize, Theme.Text, style: TextStyleFlags.Bold);
        title.RectTransform.StretchIn(left: 32f, right: 32f, top: 18f);
        title.RectTransform.AnchorMin = new Vector2(0f, 1f);
        title.RectTransform.SizeDelta = new Vector2(-64f, 44f);
        title.RectTransform.Pivot = new Vector2(0.5f, 1f);
        title.RectTransform.AnchoredPosition = new Vector2(0f, -16f);

        var detail = UiFactory.Text(box, "SaveProblemDetail", problem, Theme.SmallSize, Theme.Text);
        detail.WordWrap = true;
        detail.VerticalAlignment = VerticalTextAlignment.Top;
        detail.RectTransform.StretchIn(left: 32f, right: 32f, bottom: 40f, top: 64f);

        var dismiss = UiFactory.Text(box, "SaveProblemDismiss", DISMISS, Theme.SmallSize, Theme.TextFaint, HorizontalTextAlignment.Right);
        dismiss.RectTransform.StretchIn(left: 32f, right: 32f, bottom: 8f);
        dismiss.RectTransform.AnchorMax = new Vector2(1f, 0f);
        dismiss.RectTransform.SizeDelta = new Vector2(-64f, 32f);
        dismiss.RectTransform.Pivot = new Vector2(0.5f, 0f);
        dismiss.RectTransform.AnchoredPosition = new Vector2(0f, 8f);
    }

    /// <summary>Removes its object after so many real seconds.</summary>
    private sealed class DismissAfter : Component
    {
        public float Seconds;
        private double _shownAt = double.NaN;

        protected override void Update()
        {
            if (double.IsNaN(_shownAt)) _shownAt = Time.UnscaledTime;
            else if (Time.UnscaledTime - _shownAt >= Seconds) Game.Destroy(SceneObject);
        }
    }
}
