using System.Numerics;
using Korvo.Engine.Text;
using Korvo.Engine.Tweening;
using Korvo.Engine.UI;
using static Korvo.Scenes.Gallery.GalleryKit;

namespace Korvo.Scenes.Gallery;

/// <summary>The tween demo: one button drops a ball in with a bounce and fades a tile out, or back in.</summary>
public sealed partial class GalleryScreen
{
    public const float BOUNCE_SECONDS = 1.1f;
    public const float FADE_SECONDS = 0.6f;

    private const float STAGE_HEIGHT = 230f;
    private const float BALL = 64f;

    private RectTransform _ball = null!;
    private Image _tile = null!;
    private float _ballRest;
    private float _ballStart;
    private bool _tileShown = true;

    private void addTweens(RectTransform group)
    {
        var play = Button(group, "TweenButton", "Bounce in", 20f, 62f, 190f, 54f);
        Caption(group, "TweenCaption", "OutBounce drop, fade", 226f, 76f, 200f, HorizontalTextAlignment.Left);

        var stage = Box(group, "TweenStage", 20f, 128f, 400f, STAGE_HEIGHT);
        Shape(stage, GalleryTheme.Inset, ImageShape.RoundedRectangle, 10f);
        stage.Add<RectMask>();
        _ballRest = -(STAGE_HEIGHT - BALL - 14f);
        _ballStart = BALL + 4f;
        _ball = Box(stage, "TweenBall", 64f, -_ballRest, BALL, BALL);
        Shape(_ball, GalleryTheme.Gold, ImageShape.Circle).RaycastTarget = false;
        _tile = Shape(Box(stage, "TweenTile", 236f, (STAGE_HEIGHT - 120f) / 2f, 120f, 120f), GalleryTheme.Blue, ImageShape.RoundedRectangle, 16f);
        _tile.RaycastTarget = false;
        Caption(group, "TweenBallCaption", "Move", 20f + 64f - 20f, 128f + STAGE_HEIGHT + 4f, BALL + 40f);
        Caption(group, "TweenTileCaption", "Fade", 20f + 236f, 128f + STAGE_HEIGHT + 4f, 120f);

        play.OnClick.AddListener(PlayTweens);
    }

    /// <summary>Drops the ball in from above the stage and fades the tile the other way; also run by the benchmark.</summary>
    public void PlayTweens()
    {
        var tweens = Game.Tweens();
        tweens.Kill(_ball);
        tweens.Kill(_tile);
        _ball.AnchoredPosition = _ball.AnchoredPosition with { Y = _ballStart };
        _ball.MoveYTo(_ballRest, BOUNCE_SECONDS).SetEase(Ease.OutBounce);
        _tileShown = !_tileShown;
        _tile.FadeTo(_tileShown ? 1f : 0.12f, FADE_SECONDS).SetEase(Ease.InOutSine);
        SetStatus(_tileShown ? "Tween: bounce in, fade in" : "Tween: bounce in, fade out");
    }

    /// <summary>True while the demo's ball or tile is still moving.</summary>
    public bool TweensRunning => Game.Tweens().IsTweening(_ball) || Game.Tweens().IsTweening(_tile);
}
