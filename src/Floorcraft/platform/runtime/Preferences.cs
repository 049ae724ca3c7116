namespace Floorcraft.Platform.Runtime;

/// <summary>
/// What the player sets in the settings panel, read by the game and the window while it runs.
/// Apply() after a change hands the volumes to the engine's mixer and tells the window.
/// </summary>
public sealed class Preferences
{
    public float MasterVolume { get; set; } = 1f;
    public float MusicVolume { get; set; } = 1f;
    public float EffectsVolume { get; set; } = 1f;
    public bool Mute { get; set; }
    public bool Fullscreen { get; set; }

    /// <summary>The invincibility blink becomes a steady half-transparent couple; the bonus announcements are softened.</summary>
    public bool ReducedFlashing { get; set; }

    /// <summary>Play pauses when the window loses the focus.</summary>
    public bool PauseOnFocusLoss { get; set; } = true;

    /// <summary>The online board's address; empty plays on the board kept on this computer.</summary>
    public string ServerAddress { get; set; } = "";

    /// <summary>Whether text can be the online board's address: an absolute http or https address.</summary>
    public static bool IsHttpAddress(string text) =>
        Uri.TryCreate(text, UriKind.Absolute, out var u) && (u.Scheme == Uri.UriSchemeHttp || u.Scheme == Uri.UriSchemeHttps);

    /// <summary>The window's size and place when it was last closed (0 for none yet).</summary>
    public int WindowWidth { get; set; }

    public int WindowHeight { get; set; }

    public int WindowX { get; set; } = int.MinValue;

    public int WindowY { get; set; } = int.MinValue;

    /// <summary>Raised by Apply, for the window (full screen).</summary>
    public event Action? Changed;

    /// <summary>Raised by Save, for the preferences file.</summary>
    public event Action? Saved;

    /// <summary>Puts the values into effect at once.</summary>
    public void Apply()
    {
        ApplyVolumes();
        Changed?.Invoke();
    }

    /// <summary>Hands the volumes to the mixers of the engines that play with these preferences.</summary>
    public void ApplyVolumes() => VolumesApplied?.Invoke();

    /// <summary>Raised by ApplyVolumes, for each engine's mixer (an engine also reads the volumes when it is built).</summary>
    internal event Action? VolumesApplied;

    /// <summary>Keeps the values for the next run (the settings panel calls it when it closes).</summary>
    public void Save() => Saved?.Invoke();
}
