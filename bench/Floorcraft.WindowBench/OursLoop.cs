/*
 * Runs the game in its own window for a set number of frames and reports the cost of a frame. Run
 * sets up an in-memory save and score store, attaches a FrameClock and stays in game.Run until the
 * game exits. The reporting happens in the clock's callback, while the game is still alive: Write
 * turns the current draw list into a file, a screenshot follows if asked for, and one line goes to
 * standard output for the calling process to parse.
 */
using System.Diagnostics;
using Floorcraft.App.Scenes;
using Floorcraft.Platform.Desktop;
using Floorcraft.Platform.Draw;
using Floorcraft.Platform.Runtime;
using Floorcraft.Platform.Store;
using Floorcraft.Services;
using Floorcraft.App;

namespace Floorcraft.WindowBench;

/// <summary>
/// The game's own window host on the full play scene or the ranking, uncapped, timed by the frame clock;
/// at the end it writes the last frame's draw list for the bare loop to draw.
/// </summary>
internal static class OursLoop
{
    public static int Run(string scene, string listFile, (int Width, int Height) window, int warmup, int frames, string? shot)
    {
        var save = KeyValueStore.InMemory();
        var prefs = new MarivelPlayerPrefs(save);
        var registry = SceneCatalog.Create();
        registry.Add("Game", FullFloor.Build);
        var store = new Bench.MemoryScoreStore();
        if (scene == "Ranking")
        {
            // A board larger than the list, with names as long as the column takes.
            for (var i = 0; i < 60; i++)
            {
                // The range cuts only the suffix: i = 23 takes four characters and gives
                // ダンサー23_WWW. The remainders scatter the scores in a repeatable way; the same i
                // gets the high score 23 * 7919 % 9999 = 2155.
                store.Add("ダンサー" + i + "_WWWWWWWWWW"[..Math.Min(10, 1 + i % 10)], (i * 7919) % 9999, (i * 104729) % 999999);
            }

            prefs.SaveObjectId(store.Add("Player", 480, 5200));
            prefs.SavePlayerName("Player");
        }

        var options = new HostOptions { StartScene = scene, SystemObject = true, Uncapped = true, FrameTime = 1f / 60f, WindowSize = window, Words = EngineArt.Words, Font = EngineArt.Font, FallbackFont = EngineArt.FallbackFont };
        DesktopGame.PrepareWindowSystem();
        // Declared before the services because the capture callback needs the game, while the
        // game's constructor needs the services. Until host is assigned the callback does nothing.
        DesktopGame? host = null;
        var services = Wiring.Defaults() with
        {
            Scores = store,
            Save = save,
            Random = new GameRandom(new SystemRandomSource(7)),
            Audio = MonoGameAudioBackend.Create(),
            Clipboard = new SdlClipboard(),
            Capture = new RenderTargetCapture(() => host?.DrawLayoutFrame()),
        };
        // In play the couple chases a sweeping pointer with its life topped up, so the floor stays full to the last frame.
        IInputSource input = scene == "Game" ? new PlayInput() : new LiveInput();
        using var game = host = new DesktopGame(registry, options, services, input, Stopwatch.GetTimestamp());
        // Assigned in a second step because the OnDone callback refers to clock itself; it runs
        // only from Update, long after the assignment.
        FrameClock? clock = null;
        clock = new FrameClock(game, warmup, frames)
        {
            OnDone = () =>
            {
                var list = game.Engine.DrawList;
                var pp = game.GraphicsDevice.PresentationParameters;
                // Written before the screenshot, whose callback draws a layout frame, so the file
                // holds the list as it stood when the clock stopped.
                var (sprites, rects, texts) = Write(listFile, list);
                if (shot is not null)
                {
                    game.Engine.Capture.Capture(shot);
                }

                // DrawBench matches this line with a pattern and passes the back buffer size on to
                // the bare loop, so a change of wording here must be made there too.
                Console.WriteLine($"ours {clock!.MsPerFrame:0.000} ms/frame, {game.DrawCalls} draw calls, {game.TextureSwitches} texture switches, " +
                                  $"{sprites} sprites, {rects} rectangles, {texts} texts, {clock.BytesPerFrame:0} bytes allocated a frame, back buffer {pp.BackBufferWidth}x{pp.BackBufferHeight}");
            },
        };
        game.Components.Add(clock);
        game.Run();
        // Gives 1 when the window closed before all frames were measured; no draw list was written
        // then.
        return clock.Done ? 0 : 1;
    }

    /// <summary>
    /// Keeps the items in list order and returns how many of each sort were written. Sprites
    /// without a picture object and empty texts are dropped and not counted.
    /// </summary>
    internal static (int Sprites, int Rects, int Texts) Write(string file, DrawList list)
    {
        var listed = new List<ListedSprite>();
        var texts = 0;
        var rects = 0;
        foreach (var item in list.Items)
        {
            var c = item.Color;
            var d = item.Dest;
            var k = item.Clip;
            switch (item.Kind)
            {
                // The condition belongs to the Sprite label alone; a rectangle gets here without
                // one.
                case DrawKind.Sprite when item.Sprite is not null:
                case DrawKind.Rect:
                    // A sprite whose picture has no file can't be named in the list, so it is
                    // written and counted as a plain rectangle.
                    rects += item.Kind == DrawKind.Rect || item.Sprite?.File is null ? 1 : 0;
                    listed.Add(new ListedSprite(item.Kind == DrawKind.Sprite ? item.Sprite?.File : null, d.X, d.Y, d.Width, d.Height, c.R, c.G, c.B, c.A, item.FlipX,
                        null, 0f, item.Clipped, k.X, k.Y, k.Width, k.Height));
                    break;
                case DrawKind.Text when item.Text is { Length: > 0 }:
                    texts++;
                    listed.Add(new ListedSprite(null, d.X, d.Y, d.Width, d.Height, c.R, c.G, c.B, c.A, false,
                        item.Text, item.FontSize, item.Clipped, k.X, k.Y, k.Width, k.Height));
                    break;
            }
        }

        var bg = list.Background;
        SpriteListFile.Write(file, (bg.R, bg.G, bg.B), Path.Combine(Resources.Root, EngineArt.Font), listed);
        // Sprites are what remains: 30 entries with 4 rectangles and 6 texts leave 20.
        return (listed.Count - rects - texts, rects, texts);
    }
}
