/*
 * Binds a handful of SDL functions for window hints, the clipboard and the window icon. The static
 * constructor installs Resolve before the first native call, and Resolve tries the paths from
 * Candidates in order until one loads. The public methods wrap the raw imports and release the
 * native memory SDL hands out.
 */
using System.Reflection;
using System.Runtime.InteropServices;

namespace Floorcraft.Platform.Desktop;

/// <summary>
/// The few SDL calls the framework does not expose. They bind to the same SDL library the
/// framework loads (its copy under runtimes/), so a hint set here reaches the window it creates.
/// </summary>
internal static partial class Sdl
{
    private const string Lib = "SDL2";

    /// <summary>
    /// A static constructor runs before the first call to any static method here, so the resolver
    /// is in place before the runtime looks for the library. An assembly accepts only one resolver;
    /// registering a second throws.
    /// </summary>
    static Sdl() => NativeLibrary.SetDllImportResolver(typeof(Sdl).Assembly, Resolve);

    [LibraryImport(Lib, EntryPoint = "SDL_SetHint", StringMarshalling = StringMarshalling.Utf8)]
    [return: MarshalAs(UnmanagedType.I4)]
    private static partial int SetHintNative(string name, string value);

    [LibraryImport(Lib, EntryPoint = "SDL_SetClipboardText", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int SetClipboardTextNative(string text);

    /// <summary>
    /// Returned as a raw pointer because SDL allocated the text and it must go back through
    /// SDL_free, which a marshalled string would not do.
    /// </summary>
    [LibraryImport(Lib, EntryPoint = "SDL_GetClipboardText")]
    private static partial IntPtr GetClipboardTextNative();

    [LibraryImport(Lib, EntryPoint = "SDL_free")]
    private static partial void Free(IntPtr memory);

    [LibraryImport(Lib, EntryPoint = "SDL_CreateRGBSurfaceFrom")]
    private static partial IntPtr CreateRgbSurfaceFrom(IntPtr pixels, int width, int height, int depth, int pitch, uint rmask, uint gmask, uint bmask, uint amask);

    [LibraryImport(Lib, EntryPoint = "SDL_SetWindowIcon")]
    private static partial void SetWindowIconNative(IntPtr window, IntPtr surface);

    [LibraryImport(Lib, EntryPoint = "SDL_FreeSurface")]
    private static partial void FreeSurface(IntPtr surface);

    /// <summary>Sets an SDL hint; call before the window is created for hints read at creation.</summary>
    public static bool SetHint(string name, string value) => SetHintNative(name, value) != 0;

    public static void SetClipboardText(string text) => SetClipboardTextNative(text);

    public static string? GetClipboardText()
    {
        var p = GetClipboardTextNative();
        if (p == IntPtr.Zero)
        {
            return null;
        }

        // The bytes are copied into a managed string first; finally releases SDL's buffer even if
        // that copy throws.
        try
        {
            return Marshal.PtrToStringUTF8(p);
        }
        finally
        {
            Free(p);
        }
    }

    /// <summary>Sets the window icon from straight-alpha RGBA bytes.</summary>
    public static unsafe void SetWindowIcon(IntPtr window, byte[] rgba, int width, int height)
    {
        // SDL's surface points at these bytes without copying them, so the array must stay pinned
        // until the surface is freed. It must hold width * height * 4 bytes; a 32-pixel-wide icon
        // has rows of 128.
        fixed (byte* p = rgba)
        {
            // Byte order R, G, B, A in memory is these masks on a little-endian machine.
            var surface = CreateRgbSurfaceFrom((IntPtr)p, width, height, 32, width * 4, 0x000000FF, 0x0000FF00, 0x00FF0000, 0xFF000000);
            if (surface == IntPtr.Zero)
            {
                return;
            }

            SetWindowIconNative(window, surface);
            // SDL keeps its own copy of the icon, so the surface can go at once.
            FreeSurface(surface);
        }
    }

    private static IntPtr Resolve(string name, Assembly assembly, DllImportSearchPath? path)
    {
        if (name != Lib)
        {
            // Zero hands any other library back to the runtime's normal search.
            return IntPtr.Zero;
        }

        foreach (var candidate in Candidates())
        {
            if (NativeLibrary.TryLoad(candidate, out var handle))
            {
                return handle;
            }
        }

        return IntPtr.Zero;
    }

    /// <summary>
    /// Yielded lazily, so a later path is tried only when the earlier ones fail to load.
    /// </summary>
    private static IEnumerable<string> Candidates()
    {
        var baseDir = AppContext.BaseDirectory;
        string file;
        string rid;
        if (OperatingSystem.IsWindows())
        {
            file = "SDL2.dll";
            rid = RuntimeInformation.ProcessArchitecture == Architecture.Arm64 ? "win-arm64" : "win-x64";
        }
        else if (OperatingSystem.IsMacOS())
        {
            file = "libSDL2-2.0.0.dylib";
            rid = "osx";
        }
        else
        {
            file = "libSDL2-2.0.so.0";
            rid = RuntimeInformation.ProcessArchitecture == Architecture.Arm64 ? "linux-arm64" : "linux-x64";
        }

        // An Arm64 process on Linux looks first for runtimes/linux-arm64/native/libSDL2-2.0.so.0,
        // then beside the program, then by bare name through the system's search.
        yield return Path.Combine(baseDir, "runtimes", rid, "native", file);
        yield return Path.Combine(baseDir, file);
        yield return file;
    }
}
