using System.Diagnostics;
using Korvo.Engine;
using Korvo.Engine.Hosting;

namespace Korvo.ViewerBench;

/// <summary>One measured stretch of the engine's frames, after its own set-up and warm-up.</summary>
internal sealed record Phase(string Name, Action Setup)
{
    public double Seconds { get; set; }
    public long Bytes { get; set; }
    public int DrawsPerFrame { get; set; }
}

/// <summary>
/// Drives the window host through its phases: for each, the set-up, a warm-up (with a hook per frame),
/// then a measured run of frames whose wall time and main-thread allocations it keeps; then it ends the run.
/// </summary>
internal sealed class FrameMeter(IReadOnlyList<Phase> phases, int warmUp, int measured, Action<int, int> beforeWarmUpFrame, Func<int> draws) : IFrameDriver
{
    private readonly Stopwatch _watch = new();
    private int _phase;
    private int _frame;
    private long _bytesAtStart;

    public int Frames => measured;

    public int? Verdict => null;

    public bool ControlsInput => false;

    public void Attach(Game game) { }

    public int? BeforeFrame()
    {
        if (_phase == phases.Count) return 0;
        var phase = phases[_phase];
        if (_frame == 0) phase.Setup();
        if (_frame < warmUp) beforeWarmUpFrame(_phase, _frame);
        if (_frame == warmUp)
        {
            _bytesAtStart = GC.GetAllocatedBytesForCurrentThread();
            _watch.Restart();
        }
        if (_frame == warmUp + measured)
        {
            _watch.Stop();
            phase.Bytes = GC.GetAllocatedBytesForCurrentThread() - _bytesAtStart;
            phase.Seconds = _watch.Elapsed.TotalSeconds;
            phase.DrawsPerFrame = draws();
            _phase++;
            _frame = 0;
            return _phase == phases.Count ? 0 : BeforeFrame();
        }
        _frame++;
        return null;
    }
}
