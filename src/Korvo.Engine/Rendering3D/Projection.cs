/*
 * Pure functions that fill only the non-zero cells of a matrix for vectors multiplied from the
 * left.
 */
using System.Numerics;

namespace Korvo.Engine.Rendering3D;

/// <summary>OpenGL-style projections (clip z from −1 to 1, camera looking down −Z) as row-vector matrices.</summary>
public static class Projection
{
    public static Matrix4x4 Perspective(float verticalFieldOfViewDegrees, float aspect, float near, float far)
    {
        // Dividing by 360 gives half the angle in radians: 90° becomes 45°, so f is 1.
        var f = 1f / MathF.Tan(verticalFieldOfViewDegrees * MathF.PI / 360f);
        // M34 copies −z into w; after the divide, z = −near lands on −1 and z = −far on 1.
        var m = new Matrix4x4
        {
            M11 = f / aspect,
            M22 = f,
            M33 = (far + near) / (near - far),
            M34 = -1f,
            M43 = 2f * far * near / (near - far),
        };
        return m;
    }

    public static Matrix4x4 Orthographic(float halfHeight, float aspect, float near, float far)
    {
        var halfWidth = halfHeight * aspect;
        // M44 keeps w at 1, so distance does not shrink things and depth stays linear.
        return new Matrix4x4
        {
            M11 = 1f / halfWidth,
            M22 = 1f / halfHeight,
            M33 = -2f / (far - near),
            M43 = -(far + near) / (far - near),
            M44 = 1f,
        };
    }
}
