using Korvo.Engine;
using Korvo.Engine.Scenes;

namespace Korvo.Scenes;

/// <summary>The splash scene. Until the start-up sequence lands it goes straight on to the main scene.</summary>
public static class SplashScene
{
    public static void Assemble(Game game)
    {
        game.CreateObject("Splash").AddComponent<LoadMainSceneOnStart>();
    }

    private sealed class LoadMainSceneOnStart : Component
    {
        protected override void Start() => Game.Scenes.LoadScene(SceneIndex.MAIN);
    }
}
