/*
 * Mirrors the picture by scaling x by -1 in the projection before culling, and inverts World3D
 * culling just between the pre-render and post-render callbacks, because mirrored triangles wind
 * the other way.
 */
using System.Numerics;
using Korvo.Engine.Rendering3D;
using Korvo.Engine.Scenes;

namespace Korvo.MotionPreview;

/// <summary>Flips the camera's picture left to right while enabled, turning face culling round with it.</summary>
internal sealed class MirrorView : Component, ICameraCallbacks
{
    public void OnPreCull(Camera camera)
    {
        camera.ResetWorldToCameraMatrix();
        camera.ResetProjectionMatrix();
        camera.ProjectionMatrix = Matrix4x4.CreateScale(-1f, 1f, 1f) * camera.DefaultProjectionMatrix;
    }

    public void OnPreRender(Camera camera) => World3D.Of(Game).InvertCulling = true;

    public void OnPostRender(Camera camera) => World3D.Of(Game).InvertCulling = false;

    /// <summary>
    /// Puts both matrices back, or the camera would keep the last mirrored projection after the
    /// component is off.
    /// </summary>
    protected override void OnDisable()
    {
        if (!SceneObject.IsDestroyed && GetComponent<Camera>() is { } camera)
        {
            camera.ResetProjectionMatrix();
            camera.ResetWorldToCameraMatrix();
        }
    }
}
