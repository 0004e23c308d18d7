using Korvo.Engine;
using Korvo.Engine.UI;
using Korvo.Scenes.Gallery;

namespace Korvo.Scenes;

/// <summary>
/// The widget gallery (build index 2, <c>--scene gallery</c>): a canvas carrying the <see cref="GalleryScreen"/>,
/// which builds the page in groups (images, rich text, tweens, buttons, toggles, slider, panels, scroll view,
/// icons). The panel examples plug in at <c>GalleryScreen.addPanelExamples</c>.
/// </summary>
public static class GalleryScene
{
    public const string CANVAS = "GalleryCanvas";

    public static void Assemble(Game game) => game.CreateCanvas(CANVAS).SceneObject.AddComponent<GalleryScreen>();
}
