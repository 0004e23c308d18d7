using System.Numerics;
using Korvo.Engine.Rendering;
using Korvo.Engine.Scenes;

namespace Korvo.Engine.Rendering3D;

/// <summary>
/// The round platform the figures train on: a padded mat whose top carries the texture it is given
/// (u along +X, v along +Z of the mat, the whole square over the disc), a rounded bumper round it and a
/// dark plinth. Its top is at height 0 of its object.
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

    public static TrainingPlatform Create(Game game, TextureData matTexture, string name = "Platform", SceneObject? parent = null)
    {
        var root = game.CreateObject(name, parent);
        Transform3D.Of(root);

        var matObject = game.CreateObject("Mat", root);
        Transform3D.Of(matObject);
        var mat = matObject.AddComponent<MeshRenderer>();
        var matMaterial = new Material("mat", Color.White) { MainTexture = matTexture, Specular = 0.04f, Rim = 0f };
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
}
