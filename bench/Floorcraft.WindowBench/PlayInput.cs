using System.Numerics;
using Microsoft.Xna.Framework;
using Vector2 = System.Numerics.Vector2;
using Floorcraft.Platform.Desktop;
using Floorcraft.Platform.Input;
using Floorcraft.Platform.Runtime;
using Floorcraft.Play;

namespace Floorcraft.WindowBench;

/// <summary>
/// Scripted play for the long window runs: the pointer sweeps the floor and is held most of
/// the time, so the couple chases it (and meets rivals and items), with a tap every 0.75 s;
/// the couple's life is topped up so one run lasts the whole benchmark.
/// </summary>
internal sealed class PlayInput : IInputSource
{
    private PlayerController? player;
    private GameController? game;
    private Scene? seen;
    private long frame;

    public bool ExitRequested { get; set; }

    public bool ScreenshotRequested { get; set; }

    public bool FullscreenToggleRequested { get; set; }

    public (int Width, int Height)? WindowSizeRequested { get; set; }

    public List<string> PendingShots { get; } = [];

    public List<string> PendingWindowShots { get; } = [];

    public void Connect(GameWindow window)
    {
    }

    public void Feed(InputFrame input)
    {
        frame++;
        var t = input.RunningTime;
        input.Engine.Pointer.Feed(new Vector2(375 + MathF.Sin(t * 0.6f) * 250, 667 + MathF.Cos(t * 0.78f) * 400), t % 0.75f < 0.6f);
        input.Engine.Controls.Feed(Control.None, Vector2.Zero, false);
        if (frame < 2)
        {
            return;
        }

        var scene = input.Engine.Scene;
        if (!ReferenceEquals(scene, seen))
        {
            seen = scene;
            player = scene.FindComponent<PlayerController>();
            game = scene.FindComponent<GameController>();
        }

        if (player is not null && game is not null)
        {
            player.lifePoint = 3;
            game.isGameOver = game.isDuringContinue = game.isConfJudge = false;
        }
    }
}
