using System.Collections.Concurrent;
using Korvo.Engine.Hosting;

namespace Korvo.Engine.Platform;

/// <summary>
/// Work handed to the main thread from other threads (an SDK's completion callback), run at the next
/// frame's events phase, in the order it was posted. An empty queue costs one check per frame.
/// </summary>
public sealed class MainThreadQueue : IFrameStep
{
    private readonly ConcurrentQueue<Action> _work = new();

    public void Post(Action work)
    {
        ArgumentNullException.ThrowIfNull(work);
        _work.Enqueue(work);
    }

    /// <summary>A task that ends after <paramref name="continuation"/> has run on the main thread, once <paramref name="task"/> has ended.</summary>
    public Task ContinueOnMainThread<T>(Task<T> task, Action<Task<T>> continuation)
    {
        var done = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        task.ContinueWith(t => Post(() =>
        {
            try
            {
                continuation(t);
                done.SetResult();
            }
            catch (Exception e)
            {
                done.SetException(e);
                throw;
            }
        }), CancellationToken.None, TaskContinuationOptions.None, TaskScheduler.Default);
        return done.Task;
    }

    public void RunStep(Game game)
    {
        // Only what was posted before this frame's run: work that posts more waits for the next frame.
        for (var count = _work.Count; count > 0 && _work.TryDequeue(out var work); count--)
        {
            try { work(); }
            catch (Exception e) { game.ErrorSink("Work posted to the main thread failed.", e); }
        }
    }
}
