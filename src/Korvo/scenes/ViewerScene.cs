using System.Drawing;
using System.Numerics;
using Korvo.Catalogue;
using Korvo.Core;
using Korvo.Engine;
using Korvo.Engine.Animation;
using Korvo.Engine.Input;
using Korvo.Engine.Rendering3D;
using Korvo.Engine.Scenes;
using Korvo.Engine.Text;
using Korvo.Engine.UI;
using Korvo.Engine.UI.Presets;
using Korvo.Viewer;
using Microsoft.Extensions.DependencyInjection;
using Tarsel.Config;
using static Korvo.Scenes.ViewerControls;

namespace Korvo.Scenes;

/// <summary>
/// The move viewer on its own (build index 3, "Viewer"), for trying moves by hand and for pictures: the
/// viewer over the whole window and a list of every clip on the left. Keys: Space plays or pauses,
/// Left and Right step through the move (pausing it), Up and Down change the speed, M mirrors the view,
/// F toggles full screen, Escape leaves full screen.
/// </summary>
public static class ViewerScene
{
    private const float LIST_WIDTH = 400f;
    private const float ROW_HEIGHT = 40f;

    public static void Assemble(Game game)
    {
        var canvas = game.CreateCanvas("ViewerCanvas");
        var handles = ViewerRig.Build(game, canvas.RectTransform, ViewportRect.Full);

        var title = Place(canvas.RectTransform, "MoveTitle", new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(0f, -28f), new Vector2(900f, 70f));
        var titleLabel = Caption(title, "", 44f, LabelColor);
        titleLabel.FontStyle = TextStyleFlags.Bold;

        // The list has a canvas of its own, which a workout would switch off.
        var listCanvas = game.CreateCanvas("ClipListCanvas", sortOrder: 1);
        listCanvas.SceneObject.AddComponent(new CanvasToggler { _toggleOffAppState = AppStates.WORKOUT_STARTED, _toggleOnAppState = AppStates.UNKOWN });
        var panel = listCanvas.RectTransform.CreateChild("ClipList");
        panel.AnchorMin = Vector2.Zero;
        panel.AnchorMax = new Vector2(0f, 1f);
        panel.Pivot = new Vector2(0f, 0.5f);
        panel.OffsetMin = new Vector2(24f, ViewerRig.BAR_HEIGHT + 140f);
        panel.OffsetMax = new Vector2(24f + LIST_WIDTH, -24f);
        Plate(panel, PlateColor, 22f);
        var list = VerticalScrollList.Create(panel, panel, spacing: 5f, padding: Padding.All(12));
        list.Scroll.MovementType = MovementType.Clamped;
        var content = list.Content;

        var catalogue = game.Services?.GetService<CategoriesAccessor>();
        var controller = game.CreateObject("ViewerController").AddComponent(new ViewerController(handles, titleLabel, panel));
        controller.SceneObject.AddComponent(new ViewerKeys(handles));
        foreach (var move in Entries(catalogue, handles.Motions)) clipButton(content, move, controller);

        handles.KeepClearOf(title, panel);
        handles.Maximize._menuPanel = panel;
        handles.Maximize._menupanelMinimizedPos = panel.AnchoredPosition;
        handles.Maximize._menupanelMaximizedPos = panel.AnchoredPosition - new Vector2(LIST_WIDTH + 60f, 0f);
    }

    /// <summary>The heading over the clips that are no move of the catalogue.</summary>
    public const string STANCES_HEADING = "Stances and warm-up";

    /// <summary>
    /// What the list offers, in its order: every move of the catalogue by its display name, then, under
    /// <see cref="STANCES_HEADING"/> (a null entry), the workouts' stances, warm-up and the graphics preview.
    /// A clip that only partners a move (the attacker of a defence) is never offered alone.
    /// </summary>
    public static List<MoveData?> Entries(CategoriesAccessor? catalogue, MotionLibrary motions)
    {
        var moves = new List<MoveData>();
        if (catalogue is not null)
            foreach (var category in catalogue.Categories)
                foreach (var move in category.moves)
                    if (!moves.Contains(move)) moves.Add(move);
        moves.Sort((a, b) => string.Compare(a.displayName, b.displayName, StringComparison.CurrentCultureIgnoreCase));
        var entries = new List<MoveData?>(moves);
        MoveData[] others =
        [
            new MoveData().Setup(MultipleAnimatorsManager.DEFAULT_STANCE, "Workout stance", "Workout stance", 1, nameof(AnimationModel.FIGHTER1), ""),
            new MoveData().Setup(MultipleAnimatorsManager.REST_STANCE, "Rest stance", "Rest stance", 1, nameof(AnimationModel.FIGHTER2), ""),
            Training.WorkoutLoader.WarmupMove(),
            new MoveData().Setup("train04", "Graphics preview", "Graphics preview", 1, nameof(AnimationModel.FIGHTER1), ""),
        ];
        var heading = false;
        foreach (var other in others)
        {
            if (!motions.ClipNames.Contains(other.animationName, StringComparer.Ordinal) || moves.Exists(m => m.animationName == other.animationName)) continue;
            if (!heading) entries.Add(null);
            heading = true;
            entries.Add(other);
        }
        return entries;
    }

    private static void clipButton(RectTransform content, MoveData? move, ViewerController controller)
    {
        if (move is null)
        {
            var heading = content.CreateChild("ClipListHeading");
            heading.Add<LayoutElement>().PreferredHeight = ROW_HEIGHT + 8f;
            var text = Caption(heading, STANCES_HEADING, 22f, LabelColor.WithAlpha(0.7f));
            text.HorizontalAlignment = HorizontalTextAlignment.Left;
            text.VerticalAlignment = VerticalTextAlignment.Bottom;
            text.FontStyle = TextStyleFlags.Bold;
            text.RectTransform.OffsetMin = new Vector2(18f, 4f);
            return;
        }
        var clip = move.animationName;
        var row = content.CreateChild("Clip " + clip);
        var element = row.Add<LayoutElement>();
        element.PreferredHeight = ROW_HEIGHT;
        var plate = Plate(row, ButtonColor, 12f);
        var button = row.Add<Button>();
        button.TargetGraphic = plate;
        var label = Caption(row, move.displayName, 24f, LabelColor);
        label.HorizontalAlignment = HorizontalTextAlignment.Left;
        label.WordWrap = false;
        label.RectTransform.OffsetMin = new Vector2(18f, 0f);
        button.OnClick.AddListener(() => controller.Select(move));
    }

    /// <summary>The keys of the viewer and the choice of a clip.</summary>
    private sealed class ViewerController(ViewerHandles viewer, Label title, RectTransform list) : Component, IScreenArea
    {
        /// <summary>Plays a move on its own figures, titled with its display name.</summary>
        public void Select(MoveData move)
        {
            title.Text = move.displayName;
            viewer.Player.SetAnimation(move);
        }

        /// <summary>Where the wheel zooms: the drag area right of the list (all of it once the list is away).</summary>
        public bool TryGetScreenRect(out RectangleF rect)
        {
            if (!viewer.DragArea.TryGetScreenRect(out rect)) return false;
            if (list.TryGetScreenRect(out var listRect) && listRect.Right > rect.Left)
            {
                var right = rect.Right;
                rect.X = MathF.Min(listRect.Right, right);
                rect.Width = right - rect.X;
            }
            return rect.Width > 0f;
        }

        protected override void Start() => Game.Input.MouseTouches.WheelPinchArea = this;

        protected override void OnDestroy()
        {
            if (Game.Input.MouseTouches.WheelPinchArea == this) Game.Input.MouseTouches.WheelPinchArea = null;
        }

        protected override void Update()
        {
            var input = Game.Input;
            if (input.BackPressed && viewer.Maximize.FullScreen)
            {
                viewer.Maximize.GoFullScreen(false, logToAnalytics: true);
                viewer.Maximize.Visibility(true);
            }
        }
    }
}
