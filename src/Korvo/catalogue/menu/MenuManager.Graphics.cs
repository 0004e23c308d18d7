using System.Numerics;
using Korvo.UI;

namespace Korvo.Catalogue;

public sealed partial class MenuManager
{
    /// <summary>The move shown behind the graphics panel, on the figure at <see cref="GRAPHICS_DEMO_FIGURE"/>.</summary>
    public const string GRAPHICS_DEMO_MOVE = "train04";
    public const int GRAPHICS_DEMO_FIGURE = 1;

    /// <summary>Degrees the platform turns for the demonstration: the figure seen from three quarters.</summary>
    public float graphicsPanelTurn = -35f;

    /// <summary>The graphics panel, which the back key cancels while it shows.</summary>
    public GraphicSettingsPanel? _graphicsPanel;

    private QualityScaler? _qualityScaler;
    private Quaternion _rotationBeforeGraphicsPanel = Quaternion.Identity;

    public QualityScaler? QualityScaler => _qualityScaler;

    // Settled scalers deactivate their object, which may already have happened when the menu is made.
    private void lookUpQualityScaler() => _qualityScaler = Game.FindObjectOfType<QualityScaler>(includeInactive: true);

    /// <summary>
    /// The demonstration behind the graphics panel: the second figure alone playing <see cref="GRAPHICS_DEMO_MOVE"/>
    /// on a platform turned for it; with <paramref name="revert"/> the platform's turn and the selected move come back.
    /// </summary>
    public void SetMoveForGraphicsSettingsPanel(bool revert)
    {
        if (animationManager is not { } player) return;
        var platform = player.transformToRotate;
        if (!revert)
        {
            player.EnableOnlyAnimator(GRAPHICS_DEMO_FIGURE);
            player.SetAnimation(GRAPHICS_DEMO_MOVE);
            if (platform is null) return;
            _rotationBeforeGraphicsPanel = platform.Rotation;
            platform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, graphicsPanelTurn * MathF.PI / 180f);
            return;
        }
        if (_currentSelectedData is { } move) player.SetAnimation(move);
        else player.SetDefaultStance();
        if (platform is not null) platform.Rotation = _rotationBeforeGraphicsPanel;
    }

    /// <summary>The back key over the graphics panel cancels it, as its cancel button does.</summary>
    private bool cancelGraphicsPanel()
    {
        if (_graphicsPanel is not { IsShowing: true } panel) return false;
        panel.Cancel();
        return true;
    }

    protected override void OnApplicationQuit()
    {
        // An orderly quit in the middle of the search is no crash: the next start searches again from the beginning.
        if (_qualityScaler is { IsAlive: true, IsSearching: true } scaler) scaler.ForgetUnfinishedSearch();
        base.OnApplicationQuit();
    }
}
