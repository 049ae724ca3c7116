using Floorcraft.Platform.Runtime;
using Floorcraft.Play;
using Floorcraft.Replay;
using Floorcraft.Services;

namespace Floorcraft.App;

/// <summary>What a replay's run made when played, against what its file claims.</summary>
/// <param name="PartedAt">The frame where the run left the claims (the frame count when only its end did), or null when they match.</param>
public sealed record ReplayVerdict(int Score, int Level, int FramesPlayed, bool Ended, int? PartedAt)
{
    public bool Matches => PartedAt is null;
}

/// <summary>Plays a replay headless, as fast as it goes, and checks its claims: the final score and level.</summary>
public static class ReplayVerifier
{
    public static ReplayVerdict Verify(ReplayRun run)
    {
        var header = run.Header;
        var feeder = new ReplayFeeder(run);
        var engine = ReplayEngine.Start(run, feeder);
        var play = engine.Scene;
        var game = play.FindComponent<GameController>()!;
        int? parted = null;
        var ended = false;
        while (feeder.PlayFrame())
        {
            var frame = feeder.Frame - 1;
            // A score or level past the claims parts there; one that never reaches them parts at the end.
            if (parted is null && (game.gameScore > header.FinalScore || (int)game.gameLevel + 1 > header.Level))
            {
                parted = frame;
            }

            if (!ReferenceEquals(engine.Scene, play))
            {
                ended = true;
                break;
            }
        }

        var score = game.gameScore;
        var level = (int)game.gameLevel + 1;
        var last = Math.Max(0, feeder.Frame - 1);
        // A run that ends before its last frame, or is still going after it, is not the run recorded.
        if (parted is null && (!ended || !feeder.IsDone || score != header.FinalScore || level != header.Level))
        {
            parted = last;
        }

        return new ReplayVerdict(score, level, feeder.Frame, ended, parted);
    }
}
