using System.Diagnostics;
using System.Runtime.InteropServices;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;

namespace Floorcraft.WindowBench;

/// <summary>
/// Times whole frames of a running game: each Update waits for the GPU to finish the frame
/// before it (glFinish, or a one-pixel read-back where no libGL is found), so a frame costs
/// its update, drawing, present and the rasteriser's work. Skips the warm-up, then exits the
/// game after the measured frames.
/// </summary>
internal sealed class FrameClock(Game game, int warmup, int frames) : GameComponent(game)
{
    private static bool noGl;
    private readonly Color[] pixel = new Color[1];
    private long start;
    private long allocatedAtStart;
    private int seen;

    public int Warmup => warmup;
    public int Frames => frames;
    public bool Done { get; private set; }
    public double MsPerFrame { get; private set; }

    /// <summary>Bytes allocated on the game's thread per measured frame (update, drawing and present).</summary>
    public double BytesPerFrame { get; private set; }

    /// <summary>Called on the last measured frame, before the game exits.</summary>
    public Action? OnDone { get; init; }

    public override void Update(GameTime gameTime)
    {
        if (Done)
        {
            return;
        }

        Finish(Game.GraphicsDevice, pixel);
        seen++;
        if (seen == warmup)
        {
            start = Stopwatch.GetTimestamp();
            allocatedAtStart = GC.GetAllocatedBytesForCurrentThread();
        }
        else if (seen == warmup + frames)
        {
            MsPerFrame = Stopwatch.GetElapsedTime(start).TotalMilliseconds / frames;
            BytesPerFrame = (double)(GC.GetAllocatedBytesForCurrentThread() - allocatedAtStart) / frames;
            Done = true;
            OnDone?.Invoke();
            Game.Exit();
        }
    }

    /// <summary>Blocks until the GPU has done everything asked of it.</summary>
    public static void Finish(GraphicsDevice device, Color[] pixel)
    {
        if (!noGl)
        {
            try
            {
                GlFinish();
                return;
            }
            catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
            {
                noGl = true;
            }
        }

        device.GetBackBufferData(new Rectangle(0, 0, 1, 1), pixel, 0, 1);
    }

    [DllImport("libGL.so.1", EntryPoint = "glFinish")]
    private static extern void GlFinish();
}
