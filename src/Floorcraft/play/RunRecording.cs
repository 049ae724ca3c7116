using System.Reflection;
using Floorcraft.Platform.Runtime;
using Floorcraft.Replay;

namespace Floorcraft.Play;

/// <summary>
/// Records the run as its rules read it: each frame's time and input, and the continue's
/// advertisement outcome. At the end of the run the replay is kept in the data folder's replays.
/// </summary>
public sealed class RunRecording : SceneComponent
{
    public PlayObjects play = null!;

    /// <summary>The seed the run's random source started from.</summary>
    public long seed;

    private readonly ReplayRecorder recorder = new();
    private double playTime;
    private bool saved;

    // From this frame until the advertisement closes, its overlay takes the input, not the rules.
    private int advertFrom = int.MaxValue;

    /// <summary>The game's version as a replay names it.</summary>
    public static string GameVersion { get; } = ReadGameVersion();

    /// <summary>The frames recorded so far.</summary>
    public int FrameCount => recorder.FrameCount;

    /// <summary>The continue's advertisement opens: the frame that asked for it still gave the rules its input.</summary>
    public void AdvertOpened() => advertFrom = recorder.FrameCount + 1;

    /// <summary>The continue's advertisement closed: its outcome is part of the run.</summary>
    public void RecordAdvert(ReplayEventKind outcome)
    {
        advertFrom = int.MaxValue;
        recorder.Record(outcome);
    }

    public override void Frame()
    {
        if (saved)
        {
            return;
        }

        var pointer = Pointer;
        var controls = Controls;
        var frame = new ReplayFrame
        {
            FrameTime = Time.DeltaTime,
            PointerHeld = pointer.IsHeld,
            PointerInside = pointer.IsInside,
            PointerPosition = pointer.Position,
            Held = controls.Held,
            Steer = controls.SteerFed,
            // A focus loss the player's preference ignores is nothing the rules act on.
            FocusLost = controls.FocusLost && Services.Preferences.PauseOnFocusLoss,
        };
        if (recorder.FrameCount >= advertFrom)
        {
            frame = new ReplayFrame { FrameTime = frame.FrameTime, PointerPosition = frame.PointerPosition };
        }

        recorder.Record(frame);
        playTime += frame.FrameTime;

        if (play.Game.IsRunOver)
        {
            saved = true;
            Save();
        }
    }

    /// <summary>The run as recorded so far, with its claims.</summary>
    public ReplayRun ToReplay() => recorder.ToReplay(new ReplayHeader
    {
        GameVersion = GameVersion,
        Couple = (int)play.System.playerKind,
        Seed = seed,
        FinalScore = play.Game.gameScore,
        Level = (int)play.Game.gameLevel + 1,
        PlayTime = Math.Min(playTime, ReplayFormat.MaxRunSeconds),
        Recorded = DateTimeOffset.UtcNow,
    });

    private void Save()
    {
        if (!Services.KeepReplays)
        {
            return;
        }

        try
        {
            new ReplayFolder(Services.DataFolder).Save(ToReplay());
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warn("the run's replay could not be kept: " + e.Message);
        }
    }

    private static string ReadGameVersion()
    {
        var assembly = typeof(RunRecording).Assembly;
        var version = assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion
            ?? assembly.GetName().Version?.ToString() ?? "0";
        // The build's commit after a '+' makes no replay differ.
        var plus = version.IndexOf('+');
        version = plus >= 0 ? version[..plus] : version;
        return version.Length > ReplayFormat.MaxGameVersionBytes ? version[..ReplayFormat.MaxGameVersionBytes] : version;
    }
}
