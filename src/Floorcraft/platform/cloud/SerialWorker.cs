using System.Collections.Concurrent;
using Floorcraft.Platform.Runtime;

namespace Floorcraft.Platform.Cloud;

/// <summary>
/// One background thread that runs queued work in order, one item at a time. A work item that throws is logged
/// with its stack and the next one runs: an exception here would otherwise end the game before it saves.
/// </summary>
internal sealed class SerialWorker : IDisposable
{
    private readonly BlockingCollection<Action> queue = new();
    private readonly Thread thread;
    private readonly string name;

    public SerialWorker(string name)
    {
        this.name = name;
        thread = new Thread(Run) { IsBackground = true, Name = name };
        thread.Start();
    }

    public void Enqueue(Action work) => queue.Add(work);

    /// <summary>Runs the work on the worker and waits for its result (for callers that are not the main thread).</summary>
    public Task<T> Run<T>(Func<T> work)
    {
        var tcs = new TaskCompletionSource<T>(TaskCreationOptions.RunContinuationsAsynchronously);
        Enqueue(() =>
        {
            try
            {
                tcs.SetResult(work());
            }
            catch (Exception e)
            {
                tcs.SetException(e);
            }
        });
        return tcs.Task;
    }

    /// <summary>Lets the queued work finish, then stops the thread.</summary>
    public void Dispose()
    {
        queue.CompleteAdding();
        if (Thread.CurrentThread != thread)
        {
            thread.Join();
        }

        queue.Dispose();
    }

    private void Run()
    {
        foreach (var work in queue.GetConsumingEnumerable())
        {
            try
            {
                work();
            }
            catch (Exception e)
            {
                Log.Warn($"the {name} worker: a work item failed on a fault in the game; the next one runs{Environment.NewLine}{e}");
            }
        }
    }
}
