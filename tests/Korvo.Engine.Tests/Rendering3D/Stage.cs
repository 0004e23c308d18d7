/*
 * Sets up a headless game with one camera for 3D drawing tests, plus a component that mirrors a
 * camera's picture. The Stage constructor gives the game's World3D its headless renderer before it
 * creates the camera; tests then add meshes and read back the recorded cameras. FlipPicture sets
 * its matrices in OnPreCull and inverts culling only between OnPreRender and OnPostRender.
 */
using System.Numerics;
using Korvo.Engine.Hosting;
using Korvo.Engine.Rendering3D;
using Korvo.Engine.Scenes;

namespace Korvo.Engine.Tests.Rendering3D;

/// <summary>An engine with a camera looking at the origin from the front, drawn headless.</summary>
internal sealed class Stage
{
    public readonly Game Game = new();
    public readonly HeadlessHost Host;
    public readonly HeadlessRenderer3D Renderer = new();
    public readonly Camera Camera;

    public Stage()
    {
        Host = new HeadlessHost(Game);
        World.Renderer = Renderer;
        var cameraObject = Game.CreateObject("Camera");
        Camera = cameraObject.AddComponent<Camera>();
        Camera.Transform.Position = new Vector3(0f, 1f, -5f);
        Camera.Transform.LookAt(new Vector3(0f, 1f, 0f), Vector3.UnitY);
    }

    public World3D World => World3D.Of(Game);

    /// <summary>
    /// Needs at least one recorded camera: with a count of 0 the index would be -1.
    /// </summary>
    public CameraRecord LastCamera => Renderer.CameraAt(Renderer.CameraCount - 1);

    public MeshRenderer AddBox(string name, Material material)
    {
        var o = Game.CreateObject(name);
        var r = o.AddComponent<MeshRenderer>();
        r.SetMeshes([Shapes.GroundQuad(name, 0.5f)], [material]);
        return r;
    }
}

/// <summary>What the southpaw mirror does on a camera: flip the projection left to right and turn culling round.</summary>
internal sealed class FlipPicture : Component, ICameraCallbacks
{
    public void OnPreCull(Camera camera)
    {
        camera.ResetWorldToCameraMatrix();
        camera.ResetProjectionMatrix();
        // Starts from the default matrix, so repeated calls do not undo each other. Negating x
        // also reverses triangle winding, hence the inverted culling.
        camera.ProjectionMatrix = Matrix4x4.CreateScale(-1f, 1f, 1f) * camera.DefaultProjectionMatrix;
    }

    public void OnPreRender(Camera camera) => World3D.Of(Game).InvertCulling = true;

    /// <summary>
    /// The flag belongs to the whole World3D, so leaving it set would affect other cameras.
    /// </summary>
    public void OnPostRender(Camera camera) => World3D.Of(Game).InvertCulling = false;

    protected internal override void OnDisable()
    {
        var camera = GetComponent<Camera>();
        camera?.ResetProjectionMatrix();
        camera?.ResetWorldToCameraMatrix();
    }
}
