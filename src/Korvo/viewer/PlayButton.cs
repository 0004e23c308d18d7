using Korvo.Engine.Scenes;
using Korvo.Engine.UI;

namespace Korvo.Viewer;

/// <summary>The play/pause button of the move player: a click flips playing, the icon shows what a click would do next.</summary>
public sealed class PlayButton : Component
{
    public MultipleAnimatorsManager? _animationManager;
    public Image? _image;
    public ISprite? _playIcon;
    public ISprite? _pauseIcon;

    private bool _isPlaying;

    /// <summary>The state the icon shows.</summary>
    public bool ShowsPlaying => _isPlaying;

    public void OnButtonClicked()
    {
        if (_animationManager is { } player) player.IsPlaying = !player.IsPlaying;
    }

    /// <summary>Shows the pause icon while the player plays and the play icon while it is paused.</summary>
    public void UpdateAppearance()
    {
        _isPlaying = _animationManager?.IsPlaying ?? false;
        if (_image is not null) _image.Sprite = _isPlaying ? _pauseIcon : _playIcon;
    }
}
