namespace Floorcraft.Platform.Runtime;

/// <summary>The step time of the current callback and the running time.</summary>
public static class Time
{
    /// <summary>The fixed step length in seconds.</summary>
    public const float FixedStep = 0.02f;

    /// <summary>The fixed step inside FixedStep and contact callbacks; the frame time inside Frame.</summary>
    public static float DeltaTime { get; internal set; }

    /// <summary>Seconds since the game started; never reset by a scene load.</summary>
    public static float Elapsed { get; internal set; }

    /// <summary>Frames drawn since the game started.</summary>
    public static long FrameCount { get; internal set; }
}
