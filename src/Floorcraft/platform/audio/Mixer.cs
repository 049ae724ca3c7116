namespace Floorcraft.Platform.Audio;

/// <summary>Which volume slider a source follows.</summary>
public enum AudioBus
{
    Effects,
    Music,
}

/// <summary>
/// The player's volumes: every source plays at its own volume times the master volume times its
/// bus's volume, or silent when muted. Sources pick up a change on the next frame. One per engine.
/// </summary>
public sealed class Mixer
{
    public float Master { get; private set; } = 1f;
    public float Music { get; private set; } = 1f;
    public float Effects { get; private set; } = 1f;
    public bool Muted { get; private set; }

    /// <summary>Grows on every change, so sources know to set their voices again.</summary>
    public int Version { get; private set; }

    public void Set(float master, float music, float effects, bool muted)
    {
        Master = Math.Clamp(master, 0f, 1f);
        Music = Math.Clamp(music, 0f, 1f);
        Effects = Math.Clamp(effects, 0f, 1f);
        Muted = muted;
        Version++;
    }

    public float Gain(AudioBus bus) => Muted ? 0f : Master * (bus == AudioBus.Music ? Music : Effects);
}
