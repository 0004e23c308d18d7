using System.Numerics;
using Korvo.Engine.Rendering;
using Korvo.Engine.Scenes;

namespace Korvo.Engine.Rendering3D;

/// <summary>
/// The round platform the figures train on: a padded mat whose top carries a painted texture (rings,
/// a boundary band and the product's name along the front edge, so that a mirrored picture shows),
/// a rounded bumper round it and a dark plinth. Its top is at height 0 of its object.
/// </summary>
public sealed class TrainingPlatform
{
    public const float MatRadius = 2.0f;

    private TrainingPlatform(SceneObject root, MeshRenderer mat, MeshRenderer edge)
    {
        Root = root;
        Mat = mat;
        Edge = edge;
    }

    /// <summary>The object that carries the mat and whatever stands on it; turn this to turn the platform.</summary>
    public SceneObject Root { get; }

    /// <summary>The mat's renderer: its material's "_MainTex" scale flips the painted texture.</summary>
    public MeshRenderer Mat { get; }

    public MeshRenderer Edge { get; }

    public static TrainingPlatform Create(Game game, string name = "Platform", SceneObject? parent = null, int textureSize = 1024)
    {
        var root = game.CreateObject(name, parent);
        Transform3D.Of(root);

        var matObject = game.CreateObject("Mat", root);
        Transform3D.Of(matObject);
        var mat = matObject.AddComponent<MeshRenderer>();
        var matMaterial = new Material("mat", Color.White) { MainTexture = MatTexture(textureSize), Specular = 0.04f, Rim = 0f };
        mat.SetMeshes([Shapes.Disc("mat", MatRadius, 0f, 96, 8)], [matMaterial]);
        mat.OwnsMeshes = true;

        var edgeObject = game.CreateObject("Edge", root);
        Transform3D.Of(edgeObject);
        var edge = edgeObject.AddComponent<MeshRenderer>();
        ReadOnlySpan<Vector2> bumper =
        [
            new(MatRadius - 0.01f, -0.01f), new(MatRadius + 0.01f, 0.018f), new(MatRadius + 0.05f, 0.034f), new(MatRadius + 0.10f, 0.030f),
            new(MatRadius + 0.14f, 0.004f), new(MatRadius + 0.155f, -0.03f), new(MatRadius + 0.155f, -0.05f),
        ];
        ReadOnlySpan<Vector2> plinth =
        [
            new(MatRadius + 0.15f, -0.05f), new(MatRadius + 0.16f, -0.07f), new(MatRadius + 0.16f, -0.24f),
            new(MatRadius + 0.12f, -0.28f), new(MatRadius - 0.4f, -0.28f),
        ];
        edge.SetMeshes([Shapes.Lathe("mat bumper", bumper, 96), Shapes.Lathe("plinth", plinth, 96)],
        [
            new Material("bumper", Color.FromBytes(44, 48, 58)) { Specular = 0.35f, Rim = 0.1f },
            new Material("plinth", Color.FromBytes(26, 28, 34)) { Specular = 0.2f, Rim = 0.05f },
        ]);
        edge.OwnsMeshes = true;
        return new TrainingPlatform(root, mat, edge);
    }

    /// <summary>
    /// The mat's painting: blue canvas, a red boundary band with a white line, an inner ring, and the
    /// letters KORVO along the front of the band (the −Z side, where the figures face), upright for a
    /// camera in front of them. u runs along +X and v along +Z of the mat.
    /// </summary>
    public static TextureData MatTexture(int size)
    {
        var t = new TextureData("training mat", size, size);
        var canvas = new Vector3(0.16f, 0.27f, 0.40f);
        var inner = new Vector3(0.19f, 0.31f, 0.45f);
        var band = new Vector3(0.52f, 0.13f, 0.15f);
        var line = new Vector3(0.93f, 0.93f, 0.90f);
        var pixel = 2f * MatRadius / size;
        const float letterHeight = 0.21f;
        const float baseline = 1.90f;
        const string word = "KORVO";
        var wordWidth = (word.Length - 1) * StrokeFont.Advance + 0.64f;
        for (var y = 0; y < size; y++)
        {
            var z = ((y + 0.5f) / size - 0.5f) * 2f * MatRadius;
            for (var x = 0; x < size; x++)
            {
                var px = ((x + 0.5f) / size - 0.5f) * 2f * MatRadius;
                var r = MathF.Sqrt(px * px + z * z);
                var c = r > 1.60f ? band : r < 0.62f ? inner : canvas;
                c = Vector3.Lerp(c, line, cover(MathF.Abs(r - 1.60f), 0.022f, pixel));
                c = Vector3.Lerp(c, line, cover(MathF.Abs(r - 0.62f), 0.008f, pixel) * 0.85f);
                c = Vector3.Lerp(c, line, cover(MathF.Abs(r - 0.12f), 0.008f, pixel) * 0.6f);
                if (r > baseline - letterHeight - 0.05f && r < baseline + 0.05f && z < 0f)
                {
                    // Along the front arc: s to the right as seen from the front (toward −X), h up toward the middle.
                    var s = MathF.Atan2(-px, -z) * baseline / letterHeight + wordWidth * 0.5f;
                    var h = (baseline - r) / letterHeight;
                    var k = (int)MathF.Floor(s / StrokeFont.Advance);
                    if (k >= 0 && k < word.Length)
                    {
                        var d = StrokeFont.Distance(word[k], new Vector2(s - k * StrokeFont.Advance, h)) * letterHeight;
                        c = Vector3.Lerp(c, line, cover(d, 0.013f, pixel));
                    }
                }
                // Canvas weave: a faint grain so that the mat does not look like plastic.
                var grain = 1f + (hash(x, y) - 0.5f) * 0.06f + ((x + y) % 4 < 2 ? 0.012f : -0.012f);
                c *= grain;
                t.SetPixel(x, y, toByte(c.X), toByte(c.Y), toByte(c.Z));
            }
        }
        return t;
    }

    private static float cover(float distance, float halfWidth, float pixel) => Math.Clamp(0.5f - (distance - halfWidth) / pixel, 0f, 1f);

    private static float hash(int x, int y)
    {
        var h = (uint)(x * 374761393 + y * 668265263);
        h = (h ^ (h >> 13)) * 1274126177u;
        return ((h ^ (h >> 16)) & 0xFFFF) / 65535f;
    }

    private static byte toByte(float v) => (byte)Math.Clamp((int)(v * 255f + 0.5f), 0, 255);
}
