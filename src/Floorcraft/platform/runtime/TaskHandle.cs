/*
 * Carries one iterator's resume state between the passes of TaskRunner, which sets it after each
 * yield.
 */
using System.Collections;

namespace Floorcraft.Platform.Runtime;

/// <summary>A running step-wise task.</summary>
public sealed class TaskHandle
{
    internal TaskHandle(SceneObject owner, IEnumerator routine)
    {
        Owner = owner;
        Routine = routine;
    }

    internal SceneObject Owner { get; }
    internal IEnumerator Routine { get; }
    /// <summary>
    /// A Time.Elapsed value in seconds, not read while AtEndOfFrame is true.
    /// </summary>
    internal float ResumeAt { get; set; }
    internal bool AtEndOfFrame { get; set; }
    public bool IsDone { get; internal set; }

    /// <summary>
    /// Only sets the flag; TaskRunner.Run then skips and removes the handle.
    /// </summary>
    public void Stop() => IsDone = true;
}
