/*
 * Puts the catalogue text and the component that supplies its version line on one shared scene
 * object.
 */
using Korvo.Engine;

namespace Korvo.Scenes;

/// <summary>The main scene (build index 1).</summary>
public static class MainScene
{
    public static void Assemble(Game game)
    {
        var screen = game.CreateObject("CatalogueScreen");
        screen.AddComponent<CatalogueTextScreen>();
        screen.AddComponent<Core.Version>();
    }
}
