using Microsoft.Xna.Framework;
using StbImageSharp;
using Floorcraft.Platform.Runtime;

namespace Floorcraft.Platform.Desktop;

/// <summary>The window's icon from a PNG file; a missing or unreadable file leaves the system's own.</summary>
internal static class WindowIcon
{
    public static void Set(GameWindow window, string? file)
    {
        if (file is null || !File.Exists(file))
        {
            return;
        }

        try
        {
            using var fs = File.OpenRead(file);
            var image = ImageResult.FromStream(fs, ColorComponents.RedGreenBlueAlpha);
            Sdl.SetWindowIcon(window.Handle, image.Data, image.Width, image.Height);
        }
        catch (Exception e)
        {
            Log.Warn($"the window icon \"{file}\" was not set: {e.Message}");
        }
    }
}
