namespace Korvo.Engine.Rendering3D;

/// <summary>
/// Per-camera steps of the drawing: a component on the camera's own object that implements this hears
/// them while it is active and enabled. Before culling is the place to override the camera's matrices;
/// before and after rendering, to change drawing state such as <see cref="World3D.InvertCulling"/>.
/// </summary>
public interface ICameraCallbacks
{
    void OnPreCull(Camera camera);

    void OnPreRender(Camera camera);

    void OnPostRender(Camera camera);
}
