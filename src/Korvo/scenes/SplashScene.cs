using Korvo.Engine;
using Korvo.Engine.Scenes;

namespace Korvo.Scenes;

/// <summary>
/// The splash scene. Until the start-up sequence lands it starts fetching the news (the status line shows the
/// greeting and the check over the next scene) and goes straight on to the main scene.
/// </summary>
public static class SplashScene
{
    public static void Assemble(Game game)
    {
        NewsRig.FetchAtStart(game);
        game.CreateObject("Splash").AddComponent<LoadMainSceneOnStart>();
    }

    private sealed class LoadMainSceneOnStart : Component
    {
        protected override void Start() => Game.Scenes.LoadScene(SceneIndex.MAIN);
    }
}
