using Floorcraft.Platform.Input;
using Floorcraft.Platform.Runtime;

namespace Floorcraft.Platform.Desktop;

/// <summary>How the desktop window starts and runs.</summary>
internal sealed record HostOptions
{
    /// <summary>The scene opened first.</summary>
    public required string StartScene { get; init; }

    /// <summary>Build the kept-alive system object before the scene (a scene opened directly).</summary>
    public bool SystemObject { get; init; }

    public bool Fullscreen { get; init; }

    /// <summary>The window's client size in pixels when forced (tests, benchmarks); else it follows the display.</summary>
    public (int Width, int Height)? WindowSize { get; init; }

    /// <summary>When set, every frame advances the game by exactly this many seconds.</summary>
    public float? FrameTime { get; init; }

    /// <summary>The window's title and the screenshots' folder and toasts.</summary>
    public required HostWords Words { get; init; }

    /// <summary>The game's text face, a resource path with its extension ("Fonts/face.ttf").</summary>
    public required string Font { get; init; }

    /// <summary>A face for the glyphs the first lacks, used when the file is there.</summary>
    public string? FallbackFont { get; init; }

    /// <summary>The window's icon, a PNG resource path with its extension; none keeps the system's own.</summary>
    public string? Icon { get; init; }

    /// <summary>Vsync off and no frame-rate cap: frames come as fast as they can be drawn (benchmark runs).</summary>
    public bool Uncapped { get; init; }
}

/// <summary>What the window is handed: the scenes, how it starts, the services and the input.</summary>
internal sealed record HostParts(SceneRegistry Registry, HostOptions Options, EngineServices Services, IInputSource Input);
