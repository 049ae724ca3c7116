/*
 * Passes clipboard reads and writes to Sdl, and turns a missing SDL library or function into a
 * null read or a logged warning, so the caller carries on; other exceptions pass through.
 */
using Floorcraft.Platform.Input;
using Floorcraft.Platform.Runtime;

namespace Floorcraft.Platform.Desktop;

/// <summary>The system clipboard through SDL (no outside tool).</summary>
internal sealed class SdlClipboard : IClipboard
{
    public string? GetText()
    {
        try
        {
            return Sdl.GetClipboardText();
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            // Null is also what Sdl returns when SDL gives no text pointer.
            return null;
        }
    }

    public void SetText(string text)
    {
        try
        {
            Sdl.SetClipboardText(text);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            Log.Warn("the clipboard is not available: " + e.Message);
        }
    }
}
