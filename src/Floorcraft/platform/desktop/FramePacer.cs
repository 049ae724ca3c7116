using System.Diagnostics;

namespace Floorcraft.Platform.Desktop;

/// <summary>
/// The length of each frame: fixed for scripted runs, else the wall clock, with frames that come
/// far faster than the cap slept off to it (vsync is not always honoured, under Xvfb never).
/// </summary>
internal sealed class FramePacer(bool uncapped, float? fixedFrameSeconds)
{
    /// <summary>The frame-rate cap, about 60 frames a second.</summary>
    public const double CapFrameSeconds = 1.0 / 60.0;

    /// <summary>Only a frame a seventh shorter than the cap is slept on (1/70 s), so a 60 Hz display's own pacing never is.</summary>
    private const double FastFrameSeconds = CapFrameSeconds * 6.0 / 7.0;

    private const float MaxFrameSeconds = 0.1f;

    private long lastFrameStart;
    private double wallSeconds;

    /// <summary>Wall-clock seconds of the frames after the first.</summary>
    public double WallSeconds => wallSeconds;

    /// <summary>The clock starts when the content is loaded.</summary>
    public void Start() => lastFrameStart = Stopwatch.GetTimestamp();

    /// <summary>This frame's length; firstFrameDrawn is false until a frame is on the screen.</summary>
    public float FrameSeconds(bool firstFrameDrawn)
    {
        // Nothing is on the screen to pace before the first frame is drawn (the framework updates twice before it).
        var since = Stopwatch.GetElapsedTime(lastFrameStart).TotalSeconds;
        if (since < FastFrameSeconds && !uncapped && firstFrameDrawn)
        {
            Thread.Sleep(TimeSpan.FromSeconds(CapFrameSeconds - since));
            since = Stopwatch.GetElapsedTime(lastFrameStart).TotalSeconds;
        }

        lastFrameStart = Stopwatch.GetTimestamp();
        if (firstFrameDrawn)
        {
            wallSeconds += since;
        }

        return fixedFrameSeconds ?? (float)Math.Min(since, MaxFrameSeconds);
    }
}
