/*
 * Writes replays to a temporary folder and runs the built game on them as a child process, judging
 * it by its exit code and what it prints. One test plays a whole scripted run, reads back the
 * replay that run saved, then changes one header claim at a time. The other spoils a short
 * recording in a different way for each case. Exit code 0 means the claims held, 4 that the run
 * parted from them and 2 that the file was refused. Files made from a ReplayRun go through Write,
 * and the child is started only by Verify.
 */
using System.Diagnostics;
using System.Text;
using Floorcraft.Platform.Runtime;
using Floorcraft.Replay;
using Floorcraft.Services;
using Floorcraft.Tests.E2E;
using Floorcraft.Tests.Support;

namespace Floorcraft.Tests.Replay;

/// <summary>The built game's --verify: a replay played headless, its claims checked, the verdict in the exit code.</summary>
public sealed class VerifyTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each test case, so no case finds a file left by another; "no
    /// such file" depends on that.
    /// </summary>
    private readonly string folder = Directory.CreateTempSubdirectory("floorcraft-verify-").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    [Fact]
    public void A_replay_s_claims_are_confirmed_or_the_frame_where_the_run_left_them_is_named()
    {
        using var h = new Harness(ScriptedRun.Registry(), new SystemRandomSource(2));
        var played = ScriptedRun.Play(h, PlayerKind.Player1, ContinuePlan.Watch, 1f / 60, 3 * 180 * 60);
        var replay = ReplayReader.ReadFile(Assert.Single(Directory.GetFiles(Path.Combine(h.DataDir, ReplayFolder.FolderName))));
        var claims = replay.Header;
        // Above 10, the claim lowered by 5 below still stands above 5, so the run has to earn
        // points before it passes it.
        Assert.True(claims.FinalScore > 10);

        var good = Write("good.replay", replay);
        var (code, stdout, _) = Verify(good);
        Assert.Equal(0, code);
        Assert.Equal($"score {claims.FinalScore} level {claims.Level} frames {claims.FrameCount}", stdout.Trim());

        // A score claimed lower than the run's parts where the run passed it (state k is after frame k - 1).
        var lower = claims.FinalScore - 5;
        // If state 101 is the first to score above the claim, frame 100 made that score and is the
        // one named.
        var passed = played.States.FindIndex(s => s.Score > lower) - 1;
        (code, stdout, _) = Verify(Write("lower.replay", Tampered(replay, claims with { FinalScore = lower })));
        Assert.Equal(4, code);
        Assert.Contains($"parted at frame {passed} of {claims.FrameCount}", stdout);

        // One the run never reached parts at the end.
        (code, stdout, _) = Verify(Write("higher.replay", Tampered(replay, claims with { FinalScore = claims.FinalScore + 1, Level = claims.Level })));
        Assert.Equal(4, code);
        // The verdict prints what the run reached, so the true score appears here and not the
        // claimed one.
        Assert.Contains($"score {claims.FinalScore} level {claims.Level}", stdout);
        // Frames count from 0: a run of 600 frames that never meets its claim parts at frame 599.
        Assert.Contains($"parted at frame {claims.FrameCount - 1} of {claims.FrameCount}", stdout);

        // Another couple plays another run.
        (code, _, _) = Verify(Write("couple.replay", Tampered(replay, claims with { Couple = (int)PlayerKind.Player3 })));
        Assert.Equal(4, code);
    }

    /// <summary>
    /// The first text selects the case in the switch below and must match its label exactly, since
    /// an unmatched one writes no file. The second is a part of the error line, compared without
    /// regard to case.
    /// </summary>
    public static TheoryData<string, string> RefusedFiles => new()
    {
        { "a flipped byte", "damaged" },
        { "an empty file", "not a replay" },
        { "no such file", "cannot be read" },
        { "a couple the game has not", "couple" },
        { "a frame time no frame has", "frame 30 holds input" },
    };

    [Theory]
    [MemberData(nameof(RefusedFiles))]
    public void A_file_that_is_no_playable_replay_is_refused_with_its_reason_and_exit_code_2(string what, string says)
    {
        var replay = Runs.Record(Runs.Play(1, 1, 0), Runs.Header());
        var path = Path.Combine(folder, "refused.replay");
        // "no such file" has no case here: nothing is written, so the game gets a path that does
        // not exist.
        switch (what)
        {
            case "a flipped byte":
                var bytes = ReplayWriter.ToBytes(replay);
                // An exclusive or with a non-zero mask changes the byte whatever it held, here by
                // a single bit.
                bytes[bytes.Length / 2] ^= 0x10;
                File.WriteAllBytes(path, bytes);
                break;
            case "an empty file":
                File.WriteAllBytes(path, []);
                break;
            case "a frame time no frame has":
                var frames = Runs.Play(1, 1, 0);
                // The index must agree with the "frame 30" expected in RefusedFiles.
                frames[30].FrameTime = float.NaN;
                Write("refused.replay", Runs.Record(frames, Runs.Header()));
                break;
            case "a couple the game has not":
                Write("refused.replay", Tampered(replay, replay.Header with { Couple = 9 }));
                break;
        }

        var (code, stdout, stderr) = Verify(path);
        Assert.Equal(2, code);
        Assert.Equal("", stdout);
        // The split drops the empty piece after the last line break, so a second line, such as a
        // stack trace, fails the test.
        var line = Assert.Single(stderr.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.StartsWith("floorcraft: ", line, StringComparison.Ordinal);
        Assert.Contains(says, line, StringComparison.OrdinalIgnoreCase);
    }

    /// <summary>
    /// Only the header changes; the input frames stay the same, so a different verdict comes from
    /// the claims alone.
    /// </summary>
    private static ReplayRun Tampered(ReplayRun replay, ReplayHeader claims) => new(claims, replay.Frames, [.. replay.Events]);

    private string Write(string name, ReplayRun replay)
    {
        var path = Path.Combine(folder, name);
        File.WriteAllBytes(path, ReplayWriter.ToBytes(replay));
        return path;
    }

    /// <summary>The built game with --verify and nothing else: no display, no sound device, no data folder named.</summary>
    private static (int Code, string Stdout, string Stderr) Verify(string file)
    {
        var psi = new ProcessStartInfo("dotnet")
        {
            RedirectStandardError = true,
            RedirectStandardOutput = true,
            UseShellExecute = false,
            StandardErrorEncoding = Encoding.UTF8,
            StandardOutputEncoding = Encoding.UTF8,
        };
        psi.ArgumentList.Add(Path.Combine(GameProcess.GameFolder, "Floorcraft.dll"));
        psi.ArgumentList.Add("--verify");
        psi.ArgumentList.Add(file);
        psi.Environment.Remove("DISPLAY");
        psi.Environment["SDL_VIDEODRIVER"] = "no-such-driver";
        psi.Environment["ALSOFT_DRIVERS"] = "none";
        using var p = Process.Start(psi)!;
        // Standard error is drained in the background while standard output is read to its end.
        // Reading them one after the other could hang both processes once the unread pipe filled
        // up.
        var stderr = p.StandardError.ReadToEndAsync();
        var stdout = p.StandardOutput.ReadToEnd();
        Assert.True(p.WaitForExit(TimeSpan.FromSeconds(120)), "--verify did not finish");
        return (p.ExitCode, stdout, stderr.Result);
    }
}
