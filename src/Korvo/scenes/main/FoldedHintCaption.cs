using Korvo.Engine.Scenes;
using Korvo.Engine.UI;
using Korvo.UI;

namespace Korvo.Scenes;

/// <summary>Names the folded hint bar, so that a folded hint reads as a hint and not as an empty field.</summary>
public sealed class FoldedHintCaption : Component
{
    public HintDisplay? hint;
    public Label? caption;

    protected override void LateUpdate()
    {
        if (hint is null || caption is null) return;
        var show = hint.IsClosed && hint.HintText.Length > 0;
        if (caption.SceneObject.ActiveSelf != show) caption.SceneObject.SetActive(show);
    }
}
