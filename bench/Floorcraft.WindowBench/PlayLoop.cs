using System.Diagnostics;
using System.Globalization;
using Floorcraft.App.Scenes;
using Floorcraft.Platform.Audio;
using Floorcraft.Platform.Desktop;
using Floorcraft.Platform.Draw;
using Floorcraft.Platform.Runtime;
using Floorcraft.Platform.Store;
using Floorcraft.Play;
using Floorcraft.Services;
using Floorcraft.App;

namespace Floorcraft.WindowBench;

/// <summary>
/// The game's own window host on the play scene under scripted play: at the default cap with
/// the wall clock (frame pacing), or uncapped with a fixed 1/60 s frame (game time faster than
/// wall time, for memory). Music plays through the real audio backend unless silenced. Prints
/// one line of figures; writes the last draw list for the bare window to draw.
/// </summary>
internal static class PlayLoop
{
    /// <summary>Frames of the scene's start left out of the figures.</summary>
    public const int Skip = 120;

    public static int Run(double seconds, int frames, bool uncapped, bool music, string listFile, (int Width, int Height) window)
    {
        var options = new HostOptions
        {
            StartScene = "Game",
            SystemObject = true,
            Uncapped = uncapped,
            FrameTime = uncapped ? 1f / 60f : null,
            WindowSize = window,
            Words = EngineArt.Words,
            Font = EngineArt.Font,
            FallbackFont = EngineArt.FallbackFont,
        };
        DesktopGame.PrepareWindowSystem();
        var services = Wiring.Defaults() with
        {
            Audio = music ? MonoGameAudioBackend.Create() : new SilentAudioBackend(),
            Random = new GameRandom(new SystemRandomSource(7)),
        };
        using var game = new DesktopGame(SceneCatalog.Create(), options, services, new PlayInput(), Stopwatch.GetTimestamp());
        var log = new FrameLog(game, seconds, frames);
        game.Components.Add(log);
        game.Run();
        if (!log.Done)
        {
            return 1;
        }

        var scene = game.Engine.Scene;
        var level = scene.FindComponent<GameController>()?.gameLevel.ToString() ?? scene.Name;
        OursLoop.Write(listFile, game.Engine.DrawList);
        var heap = GC.GetTotalMemory(false);
        var heapAfterGc = GC.GetTotalMemory(true);
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"play {log.Summary(Skip)} peakrsskb {Rss.PeakKb()} heap {heap} heapaftergc {heapAfterGc} level {level} objects {scene.Objects.Count}"));
        return 0;
    }
}
