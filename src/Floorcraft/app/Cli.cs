using System.CommandLine;
using System.Diagnostics;
using System.Globalization;
using System.Runtime.InteropServices;
using Floorcraft.App.Scenes;
using Floorcraft.Platform.Desktop;
using Floorcraft.Platform.Runtime;
using Floorcraft.Replay;

namespace Floorcraft.App;

/// <summary>The command line: settings, the data folder and its log, then the window.</summary>
public static class Cli
{
    public const int ExitOk = 0;
    public const int ExitCrash = 1;
    public const int ExitUsage = 2;
    public const int ExitResources = 3;
    public const int ExitMismatch = 4;

    public const string LogFileName = "floorcraft.log";
    public const string SaveFileName = "save.json";

    private const int MinWindowSide = WindowPlacement.MinWindowSide;
    private const int MaxWindowSide = WindowPlacement.MaxWindowSide;

    public static int Run(string[] args)
    {
        var start = Stopwatch.GetTimestamp();
        StartupClock.Start(start);
        Task.Run(WarmUp);
        Task.Run(DesktopGame.WarmUpWindowLibrary);
        Task.Run(WarmUpFiles);
        var dataDir = new Option<string>("--data-dir") { Description = "Folder for saved data, settings and the log", HelpName = "DIR" };
        var scene = new Option<string>("--scene") { Description = "Open this scene directly", HelpName = "NAME" };
        var windowed = new Option<bool>("--windowed") { Description = "Start in a window" };
        var fullscreen = new Option<bool>("--fullscreen") { Description = "Start full screen (F11 or Alt+Enter toggles)" };
        var script = new Option<FileInfo>("--script") { Description = "Play scripted input from this file (for tests)", HelpName = "FILE" };
        var frameTime = new Option<string>("--frame-time") { Description = "Advance the game by exactly this per frame", HelpName = "SECONDS" };
        var seed = new Option<int?>("--seed") { Description = "Seed the game's random choices (for repeatable runs)", HelpName = "N" };
        var uncapped = new Option<bool>("--uncapped") { Description = "Vsync off and no frame-rate cap (fast scripted runs, benchmarks)" };
        var verify = new Option<FileInfo>("--verify") { Description = "Play a replay headless and check its claimed score and level, then exit", HelpName = "FILE" };
        var windowSize = new Option<string>("--window-size") { Description = "Open the window at exactly this size (for tests)", HelpName = "WxH", Hidden = true };

        var root = new RootCommand("Floorcraft: a ballroom dancing arcade game.") { dataDir, scene, windowed, fullscreen, script, frameTime, seed, uncapped, verify, windowSize };
        var parsed = root.Parse(args);
        StartupClock.Mark("args");
        if (parsed.Errors.Count > 0)
        {
            foreach (var e in parsed.Errors)
            {
                Console.Error.WriteLine("floorcraft: " + e.Message);
            }

            Console.Error.WriteLine("floorcraft: see --help");
            return ExitUsage;
        }

        if (parsed.GetValue(verify) is { } replay)
        {
            return Verify(replay.FullName);
        }

        root.SetAction(r => Start(start, new Flags(
            r.GetValue(dataDir),
            r.GetValue(scene),
            r.GetValue(windowed),
            r.GetValue(fullscreen),
            r.GetValue(script)?.FullName,
            r.GetValue(frameTime),
            r.GetValue(seed),
            r.GetValue(uncapped),
            r.GetValue(windowSize))));
        return parsed.Invoke();
    }

    /// <summary>
    /// Loads, on a worker, what the first log line needs and the window does not: the culture
    /// data (the ICU library), the local time zone and standard error, while the main thread parses.
    /// </summary>
    private static void WarmUp()
    {
        _ = CultureInfo.CurrentCulture.CompareInfo.IndexOf("Floorcraft", "craft", CompareOptions.None);
        _ = DateTime.Now.ToString(CultureInfo.CurrentCulture);
        _ = Console.Error;
    }

    /// <summary>
    /// The first directory look-ups of a process are slow (the runtime's file-system bindings
    /// load on first use); the resource check and the save store's clean-up of leftovers meet
    /// them early, so they are met here first, on a worker.
    /// </summary>
    private static void WarmUpFiles()
    {
        try
        {
            if (Directory.Exists(Resources.Root))
            {
                _ = Directory.GetFiles(Resources.Root);
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // The resource check says what is wrong, on the main thread.
        }
    }

    /// <summary>--verify: no window, no sound, no data folder; the verdict on standard output.</summary>
    private static int Verify(string path)
    {
        if (Resources.RootProblem() is { } missing)
        {
            Console.Error.WriteLine("floorcraft: " + missing);
            return ExitResources;
        }

        ReplayRun run;
        ReplayVerdict verdict;
        try
        {
            run = ReplayReader.ReadFile(path);
            verdict = ReplayVerifier.Verify(run);
        }
        catch (ReplayRefusedException e)
        {
            Console.Error.WriteLine($"floorcraft: {path}: {e.Message}");
            return ExitUsage;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"floorcraft: {path} cannot be read: {e.Message}");
            return ExitUsage;
        }

        var h = run.Header;
        Console.WriteLine(FormattableString.Invariant($"score {verdict.Score} level {verdict.Level} frames {verdict.FramesPlayed}"));
        if (verdict.Matches)
        {
            return ExitOk;
        }

        Console.WriteLine(FormattableString.Invariant(
            $"parted at frame {verdict.PartedAt} of {h.FrameCount}: the file claims score {h.FinalScore} level {h.Level}{(verdict.Ended ? "" : "; the run had not ended")}"));
        return ExitMismatch;
    }

    private sealed record Flags(string? DataDir, string? Scene, bool Windowed, bool Fullscreen, string? Script, string? FrameTime, int? Seed, bool Uncapped, string? WindowSize);

    private static int Start(long start, Flags flags)
    {
        if (flags.Windowed && flags.Fullscreen)
        {
            Console.Error.WriteLine("floorcraft: choose one of --windowed and --fullscreen");
            return ExitUsage;
        }

        (int, int)? windowSize = null;
        if (flags.WindowSize is { } sizeText)
        {
            windowSize = ParseWindowSize(sizeText);
            if (windowSize is null)
            {
                Console.Error.WriteLine($"floorcraft: --window-size needs WIDTHxHEIGHT in pixels, each from {MinWindowSide} to {MaxWindowSide} (\"{sizeText}\")");
                return ExitUsage;
            }
        }

        var dir = DataFolder.Resolve(flags.DataDir, Environment.GetEnvironmentVariable, DataFolder.Current);
        string logFile;
        try
        {
            Directory.CreateDirectory(dir);
            logFile = Path.Combine(dir, LogFileName);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"floorcraft: the data folder \"{dir}\" cannot be created: {e.Message}");
            return ExitUsage;
        }

        using var log = LogFile.Open(logFile);
        void Stderr(string line) => Console.Error.WriteLine(line);
        Log.AddSink(Stderr);
        try
        {
            return StartIn(start, dir, logFile, flags, windowSize);
        }
        finally
        {
            Log.RemoveSink(Stderr);
        }
    }

    /// <summary>
    /// The settings, the scene, the save data and the services are read and built on a worker
    /// while the main thread starts the window library, which needs none of them; the window is
    /// handed them once both are done.
    /// </summary>
    private static int StartIn(long start, string dir, string logFile, Flags flags, (int, int)? windowSize)
    {
        DesktopGame? game = null;
        var preparing = Task.Run(() => Prepare(dir, flags, windowSize, () => game));
        try
        {
            var (opened, failure) = DesktopGame.Open(start);

            // What the command line, the settings or the resources say is wrong comes first (the
            // window may have failed only for want of a display); a failure of the preparation
            // itself is thrown here, before the window's.
            switch (preparing.GetAwaiter().GetResult())
            {
                case Preparation.Stopped stopped:
                    opened?.Dispose();
                    Log.Info("floorcraft: " + stopped.Reason);
                    return stopped.ExitCode;
                case Preparation.Ready ready when opened is not null:
                    // The capture reaches the window only once it has its parts.
                    opened.Begin(ready.Parts);
                    game = opened;
                    return RunWindow(opened, ready.Parts.Services);
                default:
                    failure!.Throw();
                    return ExitCrash;
            }
        }
        catch (ResourceMissingException e)
        {
            Log.Info("floorcraft: " + e.Message);
            return ExitResources;
        }
        catch (UnknownSceneException e)
        {
            Log.Info("floorcraft: " + e.Message);
            return ExitUsage;
        }
        catch (Exception e)
        {
            LogFile.Current?.Write("crash: " + e);
            Console.Error.WriteLine($"floorcraft: stopped by an error: {e.GetType().Name}: {e.Message.Split('\n')[0]} (details in {logFile})");
            return ExitCrash;
        }
    }

    private static int RunWindow(DesktopGame game, EngineServices services)
    {
        using (game)
        {
            // A polite stop (kill, logout, Ctrl+C) closes the window after the frame, so the save is written.
            using var term = PosixSignalRegistration.Create(PosixSignal.SIGTERM, StopGently);
            using var interrupt = PosixSignalRegistration.Create(PosixSignal.SIGINT, StopGently);
            void StopGently(PosixSignalContext c)
            {
                c.Cancel = true;
                game.RequestExit();
            }

            try
            {
                game.Run();
            }
            finally
            {
                Wiring.Shutdown(services);
            }
        }

        return ExitOk;
    }

    /// <summary>Everything the window is handed, from the settings file, the environment and the flags, or why the start goes no further; runs on a worker.</summary>
    private static Preparation Prepare(string dir, Flags flags, (int, int)? windowSize, Func<DesktopGame?> game)
    {
        var settings = Settings.Load(Path.Combine(dir, Settings.FileName), Environment.GetEnvironmentVariables(), Log.Warn);
        var flagError = ApplyFlags(settings, flags);
        StartupClock.Mark("settings");
        if (flagError is not null)
        {
            return new Preparation.Stopped(ExitUsage, flagError);
        }

        if (Resources.RootProblem() is { } missing)
        {
            return new Preparation.Stopped(ExitResources, missing);
        }

        var registry = SceneCatalog.Create();
        var sceneName = settings.StartScene ?? SceneCatalog.StartScene(registry);
        if (!registry.Contains(sceneName))
        {
            return new Preparation.Stopped(ExitUsage, $"there is no scene \"{sceneName}\"; the scenes are: {string.Join(", ", registry.Names)}");
        }

        InputScript? script = null;
        if (flags.Script is { } scriptFile)
        {
            try
            {
                script = InputScript.Load(scriptFile);
            }
            catch (Exception e) when (e is FormatException or IOException or UnauthorizedAccessException)
            {
                return new Preparation.Stopped(ExitUsage, $"the input script cannot be used: {e.Message}");
            }
        }

        Log.Info($"Floorcraft starting: scene {sceneName}, data folder {dir}; {settings.Describe()}");
        var configDir = DataFolder.ResolveConfig(flags.DataDir, Environment.GetEnvironmentVariable, DataFolder.Current);
        var (services, input) = Wiring.Build(settings, dir, configDir, flags.Seed, script, game);
        StartupClock.Mark("wiring");
        var options = new HostOptions
        {
            StartScene = sceneName,
            SystemObject = SceneCatalog.NeedsSystemObject(sceneName),
            Uncapped = flags.Uncapped,
            Fullscreen = settings.WindowMode is { } mode ? mode == WindowMode.Fullscreen : services.Preferences.Fullscreen,
            FrameTime = settings.FrameTime,
            WindowSize = windowSize,
            Words = EngineArt.Words,
            Font = EngineArt.Font,
            FallbackFont = EngineArt.FallbackFont,
            Icon = EngineArt.Icon,
        };
        return new Preparation.Ready(new HostParts(registry, options, services, input));
    }

    /// <summary>"518x922" to its two numbers; null when it is not two whole numbers in range.</summary>
    internal static (int Width, int Height)? ParseWindowSize(string text)
    {
        var parts = text.Trim().Split('x', 'X');
        return parts.Length == 2
               && int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out var w)
               && int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out var h)
               && w is >= MinWindowSide and <= MaxWindowSide && h is >= MinWindowSide and <= MaxWindowSide
            ? (w, h)
            : null;
    }

    /// <summary>Command-line flags, the last word over the file and the environment.</summary>
    private static string? ApplyFlags(Settings settings, Flags flags)
    {
        if (flags.Windowed)
        {
            settings.WindowMode = WindowMode.Windowed;
        }

        if (flags.Fullscreen)
        {
            settings.WindowMode = WindowMode.Fullscreen;
        }

        if (flags.Scene is { } scene)
        {
            settings.StartScene = scene;
        }

        return flags.FrameTime is { } ft ? settings.Set("frameTime", ft) is { } error ? "--frame-time: " + error : null : null;
    }
}
