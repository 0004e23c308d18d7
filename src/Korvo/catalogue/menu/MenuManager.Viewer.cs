/*
 * Connects the menu to the move view: Awake finds the maximise toggle, Start sets the camera, and
 * later calls are passed on to whichever viewer parts exist.
 */
using System.Numerics;
using Korvo.Engine.Rendering3D;
using Korvo.Viewer;

namespace Korvo.Catalogue;

public sealed partial class MenuManager
{
    public MultipleAnimatorsManager? animationManager;
    public Camera? mainCamera;

    private MaximizeToggle? _maximizeToggle;

    /// <summary>The mirrored-display setting changed: the move player follows.</summary>
    public void SouthPawModeUpdated() => animationManager?.SouthPawModeUpdated();

    private void lookUpViewer() => _maximizeToggle = Game.FindObjectOfType<MaximizeToggle>();

    private void setUpCamera()
    {
        if (mainCamera is null) return;
        // The cast avoids integer division, and a height of 0 counts as 1.
        var aspect = (float)Game.Renderer.Width / Math.Max(1, Game.Renderer.Height);
        // Starts from the camera's present value, so a second call could narrow it again. At 16:9,
        // 40 becomes 22.5, while 60 gives 33.75 and is held at 25.
        mainCamera.FieldOfView = Math.Clamp(mainCamera.FieldOfView / aspect, 21f, 25f);
    }

    private void playMove(MoveData data) => animationManager?.SetAnimation(data);

    private void makeRoomForAd(bool enable, Vector2 size) => animationManager?.MakeRoomForAd(enable, size);

    /// <summary>The first answer to the back key: a maximised move view goes back to normal.</summary>
    private bool leaveFullScreen()
    {
        // False lets handleBack offer the key to the panels next.
        if (_maximizeToggle is null || !_maximizeToggle.FullScreen) return false;
        _maximizeToggle.GoFullScreen(false, true);
        _maximizeToggle.Visibility(true);
        return true;
    }
}
