namespace Floorcraft.Platform.Runtime;

/// <summary>The step time of the current callback and the running time, one clock per engine.</summary>
public sealed class Time
{
    /// <summary>The fixed step length in seconds.</summary>
    public const float FixedStep = 0.02f;

    /// <summary>The fixed step inside FixedStep and contact callbacks; the frame time inside Frame.</summary>
    public float DeltaTime { get; internal set; }

    /// <summary>Seconds since the engine started; never reset by a scene load.</summary>
    public float Elapsed { get; internal set; }

    /// <summary>Seconds since the loaded scene began, as Elapsed counts them: what a scene's rules may read.</summary>
    public float SceneTime { get; internal set; }

    /// <summary>Frames drawn since the engine started.</summary>
    public long FrameCount { get; internal set; }
}
