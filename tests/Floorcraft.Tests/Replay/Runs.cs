using System.Numerics;
using Floorcraft.Platform.Input;
using Floorcraft.Replay;

namespace Floorcraft.Tests.Replay;

/// <summary>Frames as a player makes them, and the replays recorded from them.</summary>
internal static class Runs
{
    public static ReplayHeader Header(int score = 1200, DateTimeOffset? recorded = null) => new()
    {
        GameVersion = "1.4.0",
        Couple = 2,
        Seed = 0x1234_5678_9ABC_DEF0,
        FinalScore = score,
        Level = 5,
        PlayTime = 180.25,
        Recorded = recorded ?? new DateTimeOffset(2026, 12, 26, 1, 37, 0, 123, TimeSpan.Zero),
    };

    public static ReplayRun Record(IEnumerable<ReplayFrame> frames, ReplayHeader? header = null, params ReplayEvent[] events)
    {
        var recorder = new ReplayRecorder();
        var next = 0;
        foreach (var frame in frames)
        {
            for (; next < events.Length && events[next].Frame == recorder.FrameCount; next++)
            {
                recorder.Record(events[next].Kind);
            }

            recorder.Record(frame);
        }

        for (; next < events.Length; next++)
        {
            recorder.Record(events[next].Kind);
        }

        return recorder.ToReplay(header ?? Header());
    }

    public static List<ReplayFrame> Frames(ReplayRun replay)
    {
        var frames = new List<ReplayFrame>();
        var playback = replay.Play();
        while (playback.TryNext(out var frame))
        {
            frames.Add(frame);
        }

        return frames;
    }

    /// <summary>
    /// A run of play at 60 frames a second: pauses with the button up, the button held while the
    /// mouse drags in whole window pixels (a 540 x 960 window, mapped to the layout), double
    /// clicks, spells of steering keys, an appeal key, a pause and a lost focus.
    /// </summary>
    /// <param name="jitter">Seconds of spread in the measured frame time (0: every frame 1/60 s).</param>
    public static ReplayFrame[] Play(int seconds, int seed, double jitter)
    {
        const float scale = 750f / 540f;
        var random = new Random(seed);
        var frames = new ReplayFrame[seconds * 60];
        int mouseX = 270, mouseY = 480, targetX = 270, targetY = 480;
        var frame = new ReplayFrame { PointerInside = true };
        var left = 0;
        var mode = 0;
        for (var i = 0; i < frames.Length; i++)
        {
            if (left-- <= 0)
            {
                mode = random.Next(10) switch { < 3 => 0, < 7 => 1, 7 => 2, 8 => 3, _ => 4 };
                left = mode switch { 0 => random.Next(10, 90), 1 => random.Next(20, 180), 2 => 12, 3 => random.Next(30, 120), _ => 2 };
                targetX = random.Next(20, 520);
                targetY = random.Next(40, 920);
                frame.Steer = mode == 3 ? new Vector2(random.Next(-1, 2), random.Next(-1, 2)) : Vector2.Zero;
            }

            // A double click: down, up, down, up, a frame or two each.
            frame.PointerHeld = mode switch { 1 => true, 2 => left % 6 < 2 && left > 0, _ => false };
            frame.Held = mode == 4 ? Control.Appeal : Control.None;
            if (i == frames.Length / 2)
            {
                frame.Held = Control.Back;
            }

            frame.FocusLost = i == frames.Length / 3;
            if (mode == 1 && random.Next(10) < 8)
            {
                mouseX += Math.Clamp(targetX - mouseX, -random.Next(1, 9), random.Next(1, 9));
                mouseY += Math.Clamp(targetY - mouseY, -random.Next(1, 9), random.Next(1, 9));
            }

            frame.PointerPosition = new Vector2(mouseX * scale, (960 - mouseY) * scale);
            var measured = 1.0 / 60 + (jitter == 0 ? 0 : jitter * (random.NextDouble() * 2 - 1));
            frame.FrameTime = (float)measured;
            frames[i] = frame;
        }

        return frames;
    }
}
