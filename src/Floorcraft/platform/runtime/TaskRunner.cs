using System.Collections;

namespace Floorcraft.Platform.Runtime;

/// <summary>
/// Runs iterator tasks. A task runs to its first yield when started; "seconds" tasks resume
/// in the frame phase once the running time has passed, "end of frame" tasks after drawing.
/// A task whose object is destroyed ends.
/// </summary>
public sealed class TaskRunner
{
    private readonly Time time;
    private readonly List<TaskHandle> tasks = [];
    private readonly List<TaskHandle> buffer = [];

    internal TaskRunner(Time time) => this.time = time;

    public int Count => tasks.Count;

    public TaskHandle Start(SceneObject owner, IEnumerator routine)
    {
        var h = new TaskHandle(owner, routine);
        tasks.Add(h);
        Advance(h);
        return h;
    }

    internal void RunTimed() => Run(endOfFrame: false);

    internal void RunEndOfFrame() => Run(endOfFrame: true);

    private void Run(bool endOfFrame)
    {
        buffer.Clear();
        buffer.AddRange(tasks);
        foreach (var h in buffer)
        {
            if (h.IsDone || h.Owner.IsDestroyed)
            {
                h.IsDone = true;
                continue;
            }

            if (h.AtEndOfFrame == endOfFrame && (endOfFrame || time.Elapsed >= h.ResumeAt))
            {
                Advance(h);
            }
        }

        tasks.RemoveAll(static h => h.IsDone);
    }

    private void Advance(TaskHandle h)
    {
        if (!h.Routine.MoveNext())
        {
            h.IsDone = true;
            return;
        }

        switch (h.Routine.Current)
        {
            case Wait { Seconds: < 0 }:
                h.AtEndOfFrame = true;
                break;
            case Wait w:
                h.AtEndOfFrame = false;
                h.ResumeAt = time.Elapsed + w.Seconds;
                break;
            default:
                // Anything else (null): resume on the next frame.
                h.AtEndOfFrame = false;
                h.ResumeAt = time.Elapsed + 1e-6f;
                break;
        }
    }
}
