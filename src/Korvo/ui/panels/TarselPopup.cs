using System.Numerics;
using Korvo.Engine.Rendering;
using Korvo.Engine.UI;

namespace Korvo.UI;

/// <summary>
/// A panel that may be modal: then a practically invisible layer behind its content catches every touch
/// that misses the content, so nothing behind the popup can be touched.
/// </summary>
public class TarselPopup : TarselViewController
{
    public const string BACKGROUND_LAYER_NAME = "ModalBackgroundLayer";

    public bool isModal;

    /// <summary>White at alpha 1/255: invisible to the eye, yet it catches touches.</summary>
    public Color backgroundLayerColor = new(1f, 1f, 1f, 0.003921569f);

    protected override void Awake()
    {
        base.Awake();
        if (!isModal) return;

        var popup = SceneObject.GetOrAddRectTransform();
        var layer = popup.CreateChild(BACKGROUND_LAYER_NAME);
        layer.Add<Image>().Color = backgroundLayerColor;
        layer.Pivot = Vector2.Zero;
        layer.AnchorMin = Vector2.Zero;
        layer.AnchorMax = Vector2.One;
        layer.Add<ScreenCover>();
        layer.SceneObject.SetSiblingIndex(0);
    }

    /// <summary>Keeps the modal layer over the whole screen, also after the window was resized.</summary>
    private sealed class ScreenCover : Engine.Scenes.Component
    {
        private RectTransform _rect = null!;
        private Vector2 _coveredFor = new(-1f, -1f);

        protected override void Awake()
        {
            _rect = SceneObject.GetRectTransform()!;
            cover();
        }

        protected override void LateUpdate() => cover();

        private void cover()
        {
            var canvas = _rect.Canvas;
            var screen = new Vector2(Game.Renderer.Width, Game.Renderer.Height);
            var units = canvas?.Size ?? screen;
            if (screen == _coveredFor && _rect.WorldPosition == Vector2.Zero) return;
            _coveredFor = screen;
            // At the screen's lower-left corner, at least as large as the screen in pixels and in canvas units.
            _rect.SizeDelta = Vector2.Max(screen, units);
            _rect.WorldPosition = Vector2.Zero;
        }
    }
}
