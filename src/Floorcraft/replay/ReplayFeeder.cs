using Floorcraft.Platform.Ads;
using Floorcraft.Platform.Runtime;

namespace Floorcraft.Replay;

/// <summary>
/// Plays a replay's frames into an engine in place of live input, and answers the continue's
/// advertisement as the run's did: at the frame it closed, without showing one.
/// </summary>
public sealed class ReplayFeeder : IRewardedAds
{
    private readonly ReplayRun run;
    private readonly ReplayPlayback frames;
    private Engine? engine;
    private int nextEvent;
    private int current = -1;
    private Action<ShowResult>? waiting;

    public ReplayFeeder(ReplayRun run)
    {
        this.run = run;
        frames = run.Play();
    }

    /// <summary>The frames played so far.</summary>
    public int Frame => frames.Frame;

    public bool IsDone => frames.Frame >= run.Header.FrameCount;

    /// <summary>The engine the frames go to; its services' advertisements must be this feeder.</summary>
    public void Attach(Engine target) => engine = target;

    /// <summary>Feeds the next frame's input and runs the frame; false when there is none left.</summary>
    public bool PlayFrame()
    {
        var e = engine ?? throw new InvalidOperationException("the feeder has no engine");
        if (!frames.TryNext(out var f))
        {
            return false;
        }

        current = frames.Frame - 1;
        if (!IsPlayable(f))
        {
            throw ReplayRefusedException.Damaged(FormattableString.Invariant($"frame {current} holds input no player can give"));
        }

        // An advertisement that closed during this frame: its answer came with the frame's queued work.
        if (waiting is { } answer && TakeEvent(current, out var outcome))
        {
            waiting = null;
            e.Post(() => answer(outcome));
        }

        e.Pointer.Feed(f.PointerPosition, f.PointerHeld, f.PointerInside);
        e.Controls.Feed(f.Held, f.Steer, f.FocusLost);
        e.RunFrame(f.FrameTime);
        return true;
    }

    public void Initialize(string gameId, bool testMode)
    {
    }

    public bool IsReady() => true;

    public void Show(Action<ShowResult> result)
    {
        // An answer in the frame that asked: the run had no advertisement to show.
        if (TakeEvent(current, out var outcome))
        {
            result(outcome);
            return;
        }

        waiting = result;
    }

    // What a host can hand the engine: a frame of 0 to 1 s (the settings' bound), finite positions.
    private static bool IsPlayable(in ReplayFrame f) =>
        f.FrameTime is >= 0f and <= 1f
        && float.IsFinite(f.PointerPosition.X) && float.IsFinite(f.PointerPosition.Y)
        && float.IsFinite(f.Steer.X) && float.IsFinite(f.Steer.Y);

    private bool TakeEvent(int frame, out ShowResult outcome)
    {
        var events = run.Events;
        while (nextEvent < events.Count && events[nextEvent].Frame < frame)
        {
            nextEvent++;
        }

        if (nextEvent < events.Count && events[nextEvent].Frame == frame)
        {
            outcome = events[nextEvent++].Kind switch
            {
                ReplayEventKind.AdFinished => ShowResult.Finished,
                ReplayEventKind.AdSkipped => ShowResult.Skipped,
                _ => ShowResult.Failed,
            };
            return true;
        }

        outcome = ShowResult.Failed;
        return false;
    }
}
