using System.Collections;
using System.Numerics;
using Korvo.Engine;
using Korvo.Engine.Scenes;
using Korvo.Engine.Text;
using Korvo.Engine.UI;
using Korvo.UI;

namespace Korvo.Scenes;

/// <summary>
/// The consent notice as a first start inside the EEA asks for it (build index 5, "Consent"): on the start
/// screen, with the confirming button and no way around it; once confirmed the main scene follows. The
/// start-up sequence shows the same notice among its steps.
/// </summary>
public static class ConsentScene
{
    public static void Assemble(Game game)
    {
        var root = game.CreateCanvas("ConsentStartCanvas", sortOrder: 10).RectTransform;
        UiFactory.Panel(root, "StartBackground", Theme.Background).RectTransform.StretchIn();
        UiFactory.Text(root, "StartTitle", "Korvo", 160f, Theme.Accent, HorizontalTextAlignment.Center, TextStyleFlags.Bold)
            .RectTransform.Place(new Vector2(0.5f), new Vector2(0.5f), new Vector2(0f, 80f), new Vector2(1200f, 200f));
        var consent = PrivacyScreens.Create(game);
        game.CreateObject("ConsentStartUp").AddComponent(new ConsentStartUp(consent));
    }

    private sealed class ConsentStartUp(GDPRPanel consent) : Component
    {
        protected override void Start() => StartRoutine(run());

        private IEnumerator run()
        {
            consent.Show(animated: true, viaSplash: true);
            while (consent.IsShowing) yield return null;
            Game.Scenes.LoadScene(SceneIndex.MAIN);
        }
    }
}
