/*
 * Times a bare MonoGame start-up: the program calls Run, and the first Draw prints the
 * milliseconds since the process itself was started, so runtime and graphics set-up are included.
 * The figure is taken inside Draw, before that frame is presented.
 */
using System.Diagnostics;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;

namespace Floorcraft.BareWindow;

/// <summary>A window of the given size that clears and presents one frame, then exits.</summary>
internal sealed class OneFrameWindow : Game
{
    private int frames;

    public OneFrameWindow(int width, int height)
    {
        _ = new GraphicsDeviceManager(this)
        {
            PreferredBackBufferWidth = width,
            PreferredBackBufferHeight = height,
            SynchronizeWithVerticalRetrace = true,
            GraphicsProfile = GraphicsProfile.HiDef,
        };
        IsFixedTimeStep = false;
    }

    protected override void Draw(GameTime gameTime)
    {
        GraphicsDevice.Clear(new Color(0x2A, 0x14, 0x18));
        // The counter limits the report to the first Draw, even if another comes before the loop
        // ends.
        if (++frames == 1)
        {
            var since = (DateTime.Now - Process.GetCurrentProcess().StartTime).TotalMilliseconds;
            Console.Error.WriteLine($"first frame drawn {since:0} ms after the process started");
            Exit();
        }

        base.Draw(gameTime);
    }
}
