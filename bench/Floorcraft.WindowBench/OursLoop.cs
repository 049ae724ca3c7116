using System.Diagnostics;
using Floorcraft.App.Scenes;
using Floorcraft.Platform;
using Floorcraft.Platform.Desktop;
using Floorcraft.Services;

namespace Floorcraft.WindowBench;

/// <summary>
/// The game's own window host on the full play scene, uncapped, timed by the frame clock;
/// at the end it writes the last frame's draw list for the bare loop to draw.
/// </summary>
internal static class OursLoop
{
    public static int Run(string listFile, (int Width, int Height) window, int warmup, int frames, string? shot)
    {
        MarivelPlayerPrefs.Store = KeyValueStore.InMemory();
        GameRandom.Source = new SystemRandomSource(7);
        var registry = SceneCatalog.Create();
        registry.Add("Game", FullFloor.Build);
        var options = new HostOptions { StartScene = "Game", SystemObject = true, Uncapped = true, FrameTime = 1f / 60f, WindowSize = window };
        DesktopGame.PrepareWindowSystem();
        DesktopGame? host = null;
        var services = new EngineServices
        {
            Audio = MonoGameAudioBackend.Create(),
            Clipboard = new SdlClipboard(),
            Capture = new RenderTargetCapture(() => host?.DrawLayoutFrame()),
        };
        using var game = host = new DesktopGame(registry, options, services, new LiveInput(), Stopwatch.GetTimestamp());
        FrameClock? clock = null;
        clock = new FrameClock(game, warmup, frames)
        {
            OnDone = () =>
            {
                var list = Engine.Current.DrawList;
                var pp = game.GraphicsDevice.PresentationParameters;
                var (sprites, rects, texts) = Write(listFile, list);
                if (shot is not null)
                {
                    Engine.Current.Capture.Capture(shot);
                }

                Console.WriteLine($"ours {clock!.MsPerFrame:0.000} ms/frame, {game.DrawCalls} draw calls, {game.TextureSwitches} texture switches, " +
                                  $"{sprites} sprites, {rects} rectangles, {texts} texts, {clock.BytesPerFrame:0} bytes allocated a frame, back buffer {pp.BackBufferWidth}x{pp.BackBufferHeight}");
            },
        };
        game.Components.Add(clock);
        game.Run();
        return clock.Done ? 0 : 1;
    }

    private static (int Sprites, int Rects, int Texts) Write(string file, DrawList list)
    {
        var listed = new List<ListedSprite>();
        var texts = 0;
        var rects = 0;
        foreach (var item in list.Items)
        {
            switch (item.Kind)
            {
                case DrawKind.Sprite when item.Sprite is not null:
                case DrawKind.Rect:
                    rects += item.Kind == DrawKind.Rect || item.Sprite?.File is null ? 1 : 0;
                    var c = item.Color;
                    var d = item.Dest;
                    listed.Add(new ListedSprite(item.Kind == DrawKind.Sprite ? item.Sprite?.File : null, d.X, d.Y, d.Width, d.Height, c.R, c.G, c.B, c.A, item.FlipX));
                    break;
                case DrawKind.Text:
                    texts++;
                    break;
            }
        }

        var bg = list.Background;
        SpriteListFile.Write(file, (bg.R, bg.G, bg.B), listed);
        return (listed.Count - rects, rects, texts);
    }
}
