using System.Collections;
using Korvo.Engine;
using Korvo.Engine.Routines;
using Korvo.Engine.Scenes;

namespace Korvo.Bench;

/// <summary>A component that does a little arithmetic now and then and counts how often.</summary>
public abstract class Worker : Component
{
    private float _value = 1f;

    public long Work { get; private set; }

    protected void DoWork()
    {
        _value = _value * 1.0001f + Time.DeltaTime;
        if (_value > 1e6f) _value = 1f;
        Work++;
    }

    public static long TotalWork(Game game)
    {
        var workers = new List<Worker>();
        game.FindObjectsOfType(workers);
        long total = 0;
        foreach (var w in workers) total += w.Work;
        return total;
    }
}

/// <summary>Runs one routine for ever, waking every tenth of a second on a cached wait.</summary>
public sealed class RoutineWorker : Worker
{
    private readonly WaitForSeconds _wait = new(0.1f);

    protected override void Start() => StartRoutine(loop());

    private IEnumerator loop()
    {
        while (true)
        {
            DoWork();
            yield return _wait;
        }
    }
}

/// <summary>Works on every frame's step.</summary>
public sealed class UpdateWorker : Worker
{
    protected override void Update() => DoWork();
}
