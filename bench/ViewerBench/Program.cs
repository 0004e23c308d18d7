using System.Globalization;
using System.Numerics;
using System.Runtime.InteropServices;
using Korvo.Catalogue;
using Korvo.Core;
using Korvo.Engine.Hosting.Window;
using Korvo.Engine.Rendering3D;
using Korvo.Engine.UI;
using Korvo.Scenes;
using Korvo.Viewer;

namespace Korvo.ViewerBench;

/// <summary>
/// Frame time of the viewer scene with all three figures playing, uncapped, in the real window, beside a
/// plain Raylib loop that draws the same meshes in the same window with nothing around it. Run under a
/// display: xvfb-run -a -s "-screen 0 1920x1080x24" dotnet run -c Release --project bench/ViewerBench
/// </summary>
public static class Program
{
    private const int RECORDED_POSES = 120;

    public static int Main(string[] args)
    {
        var frames = 3000;
        var warmUp = 600;
        var (width, height) = (1280, 720);
        for (var i = 0; i < args.Length; i++)
        {
            switch (args[i])
            {
                case "--frames": frames = int.Parse(args[++i], CultureInfo.InvariantCulture); break;
                case "--warmup": warmUp = Math.Max(RECORDED_POSES + 3, int.Parse(args[++i], CultureInfo.InvariantCulture)); break;
                case "--size":
                    var wh = args[++i].Split('x');
                    (width, height) = (int.Parse(wh[0], CultureInfo.InvariantCulture), int.Parse(wh[1], CultureInfo.InvariantCulture));
                    break;
                default:
                    Console.Error.WriteLine("ViewerBench [--frames N] [--warmup N] [--size WxH]");
                    return 2;
            }
        }

        var data = Path.Combine(Path.GetTempPath(), "korvo-viewer-bench-" + Guid.NewGuid().ToString("N"));
        try
        {
            return run(frames, warmUp, width, height, data);
        }
        finally
        {
            if (Directory.Exists(data)) Directory.Delete(data, recursive: true);
        }
    }

    private static int run(int frames, int warmUp, int width, int height, string data)
    {
        var fonts = Path.Combine(AppContext.BaseDirectory, "assets", "fonts");
        using var window = new WindowHost(new WindowOptions(width, height, "Viewer benchmark", [
            Path.Combine(fonts, "DejaVuSans.ttf"), Path.Combine(fonts, "DejaVuSans-Bold.ttf"),
            Path.Combine(fonts, "DejaVuSans-Oblique.ttf"), Path.Combine(fonts, "DejaVuSans-BoldOblique.ttf"),
        ], TargetFrameRate: 0));
        using var app = KorvoApp.Create(new StartOptions { DataDir = data, Scene = "viewer" }, window.Renderer);
        app.LoadFirstScene();
        var game = app.Game;
        var world = World3D.Of(game);

        MultipleAnimatorsManager player() => game.FindObjectOfType<MultipleAnimatorsManager>()!;
        var everyone = new MoveData().Setup("train04", "train04", "train04", 1, "fighter1,fighter2,shadow1", "");
        var canvases = new List<Canvas>();
        var recorded = new List<(float[] Positions, float[] Normals)[]>();

        var phases = new[]
        {
            new Phase("viewer scene (3D and interface)", () => { }),
            new Phase("viewer scene, interface off", () =>
            {
                canvases.AddRange(game.UI.Canvases);
                foreach (var c in canvases) c.Enabled = false;
            }),
        };
        var meter = new FrameMeter(phases, warmUp, frames, (phase, frame) =>
        {
            // The player pauses itself before its first frame; the move starts after that.
            if (phase == 0 && frame == 2) player().SetAnimation(everyone);
            if (phase == 0 && frame > warmUp - RECORDED_POSES) recorded.Add(record(player()));
        }, () => world.LastDrawCount);
        window.Run(game, meter);

        // The same meshes, drawn by Raylib alone in the same window.
        var viewer = player();
        var camera = game.FindObjectOfType<Camera>()!;
        using var plain = new PlainLoop(camera, world.GatherLighting(), camera.BackgroundColor);
        var platform = game.FindObject("Platform")!;
        foreach (var renderer in new[] { platform.FindChild("Mat")!.GetComponent<MeshRenderer>()!, platform.FindChild("Edge")!.GetComponent<MeshRenderer>()! })
            for (var m = 0; m < renderer.Meshes.Count; m++)
                plain.AddStatic(renderer.Meshes[m], renderer.SharedMaterials[Math.Min(m, renderer.SharedMaterials.Count - 1)], renderer.Transform.LocalToWorldMatrix);
        var slot = 0;
        foreach (var reference in viewer.controlledAnimators)
        {
            var skinned = reference.skinnedRenderer!;
            var lod = skinned.LodCount - 1;
            for (var s = 0; s < skinned.SharedMaterials.Count; s++, slot++)
            {
                var positions = recorded.Select(r => r[slot].Positions).ToArray();
                var normals = recorded.Select(r => r[slot].Normals).ToArray();
                plain.AddPosed(skinned.Output(lod, s), skinned.SharedMaterials[s], skinned.Transform.LocalToWorldMatrix, positions, normals);
            }
            var shadow = reference.modelAnimator!.SceneObject.GetComponent<Engine.Animation.Figures.BlobShadow>()!;
            plain.AddStatic(Shapes.GroundQuad("shadow", 1f), shadow.Material,
                Matrix4x4.CreateScale(0.5f, 1f, 0.24f) * Matrix4x4.CreateTranslation(0f, 0.004f, 0f) * skinned.Transform.LocalToWorldMatrix);
        }
        var (plainSeconds, plainBytes) = plain.Run(warmUp, frames);

        report(phases, frames, plainSeconds, plainBytes, plain.MeshCount, width, height);
        Console.WriteLine($"{plain.Triangles:N0} triangles drawn per frame; {plain.PosedVertices:N0} posed vertices sent to the card per frame");
        var failed = phases[0].Bytes > 0 || phases[1].Bytes > 0;
        if (failed) Console.WriteLine("A steady-state frame of the viewer allocated memory.");
        return failed ? 1 : 0;
    }

    /// <summary>This frame's posed vertices of every figure, slot by slot, in reference order.</summary>
    private static (float[] Positions, float[] Normals)[] record(MultipleAnimatorsManager player)
    {
        var list = new List<(float[], float[])>();
        foreach (var reference in player.controlledAnimators)
        {
            var skinned = reference.skinnedRenderer!;
            var lod = skinned.LodCount - 1;
            for (var s = 0; s < skinned.SharedMaterials.Count; s++)
            {
                var mesh = skinned.Output(lod, s);
                list.Add((MemoryMarshal.Cast<Vector3, float>(mesh.Positions.AsSpan()).ToArray(), MemoryMarshal.Cast<Vector3, float>(mesh.Normals.AsSpan()).ToArray()));
            }
        }
        return list.ToArray();
    }

    private static void report(Phase[] phases, int frames, double plainSeconds, long plainBytes, int plainMeshes, int width, int height)
    {
        var plainMicros = plainSeconds / frames * 1e6;
        Console.WriteLine($"Viewer benchmark, window {width} × {height}, uncapped, {frames} measured frames after the warm-up, three figures playing");
        Console.WriteLine();
        Console.WriteLine($"{"loop",-36} {"µs/frame",10} {"frames/s",10} {"bytes/frame",12} {"draws",6} {"× plain",8}");
        foreach (var p in phases)
        {
            var micros = p.Seconds / frames * 1e6;
            Console.WriteLine($"{p.Name,-36} {micros,10:F1} {1e6 / micros,10:F0} {p.Bytes / (double)frames,12:F2} {p.DrawsPerFrame,6} {micros / plainMicros,8:F2}");
        }
        Console.WriteLine($"{"plain Raylib loop, same meshes",-36} {plainMicros,10:F1} {1e6 / plainMicros,10:F0} {plainBytes / (double)frames,12:F2} {plainMeshes,6} {1.0,8:F2}");
    }
}
