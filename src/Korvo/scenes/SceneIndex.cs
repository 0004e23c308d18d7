namespace Korvo.Scenes;

/// <summary>The scenes of the build.</summary>
public static class SceneIndex
{
    public const int SPLASH = 0;
    public const int MAIN = 1;

    /// <summary>The widget gallery, opened with --scene gallery.</summary>
    public const int GALLERY = 2;
    public const int VIEWER = 3;

    /// <summary>The start-up screen's news steps, opened with --scene news.</summary>
    public const int NEWS = 4;

    /// <summary>The consent notice as a first start asks for it, opened with --scene consent.</summary>
    public const int CONSENT = 5;
}
