using System.Numerics;
using Korvo.Engine.Scenes;
using Korvo.Engine.UI;

namespace Korvo.Viewer;

/// <summary>Shows the repeated part on the seek slider's track: a band from A to B with a mark at each end that is set.</summary>
public sealed class LoopMarks : Component
{
    // Set by the scene's assembly.
    public MultipleAnimatorsManager? player;
    public RectTransform? band, markA, markB;

    private int _shownVersion = -1;

    protected override void LateUpdate()
    {
        if (player is null || player.Loop.Version == _shownVersion) return;
        _shownVersion = player.Loop.Version;
        var loop = player.Loop;
        band?.SceneObject.SetActive(loop.IsSet);
        place(markA, loop.A);
        place(markB, loop.B);
        if (band is null || !loop.IsSet) return;
        band.AnchorMin = band.AnchorMin with { X = loop.Start };
        band.AnchorMax = band.AnchorMax with { X = loop.End };
    }

    private static void place(RectTransform? mark, float? at)
    {
        if (mark is null) return;
        mark.SceneObject.SetActive(at is not null);
        if (at is { } x) mark.AnchorMin = mark.AnchorMax = new Vector2(x, 0.5f);
    }
}
