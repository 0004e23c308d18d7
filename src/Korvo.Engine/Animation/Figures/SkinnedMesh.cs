using System.Numerics;
using Korvo.Engine.Rendering3D;

namespace Korvo.Engine.Animation.Figures;

/// <summary>
/// A mesh in the bind pose with the joints that move each vertex: its vertices follow a solved pose
/// by linear blend skinning. One skinned mesh per material slot of a figure.
/// </summary>
public sealed class SkinnedMesh
{
    public SkinnedMesh(MeshData bind, BoneWeights[] weights)
    {
        if (weights.Length != bind.VertexCount) throw new ArgumentException("One set of weights per vertex is needed.", nameof(weights));
        Bind = bind;
        Weights = weights;
    }

    public MeshData Bind { get; }

    public BoneWeights[] Weights { get; }

    /// <summary>A dynamic copy of the bind mesh for the skinned result.</summary>
    public MeshData CreateOutput() => new(Bind.Name + " (posed)", (Vector3[])Bind.Positions.Clone(), (Vector3[])Bind.Normals.Clone(),
        Bind.Uvs, Bind.Indices, dynamic: true);

    /// <summary>Moves every vertex by its joints' skinning matrices into <paramref name="output"/>; allocates nothing.</summary>
    public void Skin(ReadOnlySpan<Matrix4x4> skinMatrices, MeshData output)
    {
        var src = Bind.Positions;
        var srcN = Bind.Normals;
        var dst = output.Positions;
        var dstN = output.Normals;
        var weights = Weights;
        for (var i = 0; i < src.Length; i++)
        {
            ref readonly var w = ref weights[i];
            var p = src[i];
            var n = srcN[i];
            ref readonly var m0 = ref skinMatrices[w.Joint0];
            var pos = Vector3.Transform(p, m0) * w.Weight0;
            var nor = Vector3.TransformNormal(n, m0) * w.Weight0;
            if (w.Weight1 > 0f)
            {
                ref readonly var m1 = ref skinMatrices[w.Joint1];
                pos += Vector3.Transform(p, m1) * w.Weight1;
                nor += Vector3.TransformNormal(n, m1) * w.Weight1;
                if (w.Weight2 > 0f)
                {
                    ref readonly var m2 = ref skinMatrices[w.Joint2];
                    pos += Vector3.Transform(p, m2) * w.Weight2;
                    nor += Vector3.TransformNormal(n, m2) * w.Weight2;
                    if (w.Weight3 > 0f)
                    {
                        ref readonly var m3 = ref skinMatrices[w.Joint3];
                        pos += Vector3.Transform(p, m3) * w.Weight3;
                        nor += Vector3.TransformNormal(n, m3) * w.Weight3;
                    }
                }
            }
            dst[i] = pos;
            var l = nor.Length();
            dstN[i] = l > 1e-12f ? nor / l : n;
        }
        output.MarkChanged();
    }
}
