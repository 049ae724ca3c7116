using Floorcraft.Platform.Desktop;
using Floorcraft.Platform.Runtime;

namespace Floorcraft.Platform.Audio;

/// <summary>
/// An audio channel on an object: a clip, loop and volume, with play (from the start), stop,
/// pause and resume (where it stopped). The position is kept here from the frame time, so the
/// state is the same with or without a sound device.
/// </summary>
public sealed class AudioSource : SceneComponent
{
    private IAudioVoice? voice;
    private float volume = 1f;
    private int mixerVersion = -1;

    public AudioClip? Clip { get; set; }
    public bool Loop { get; set; }

    /// <summary>The player's slider this channel follows.</summary>
    public AudioBus Bus { get; set; }

    /// <summary>The channel's own volume; the voice plays it times the player's volumes.</summary>
    public float Volume
    {
        get => volume;
        set
        {
            volume = value;
            voice?.SetVolume(Heard);
        }
    }

    /// <summary>What the voice plays at: the channel's volume times the player's volumes.</summary>
    public float Heard => volume * Engine.Mixer.Gain(Bus);

    public bool IsPlaying { get; private set; }
    public bool IsPaused { get; private set; }

    /// <summary>Seconds into the clip.</summary>
    public float Position { get; private set; }

    /// <summary>How many times Play has started a clip (for tests and the log).</summary>
    public int PlayCount { get; private set; }

    private IAudioVoice Voice => voice ??= Engine.Audio.CreateVoice();

    /// <summary>Starts the clip from its beginning, cutting what this channel played.</summary>
    public void Play()
    {
        if (Clip is null)
        {
            return;
        }

        Position = 0f;
        IsPlaying = true;
        IsPaused = false;
        PlayCount++;
        mixerVersion = Engine.Mixer.Version;
        Voice.Play(Clip, Loop, Heard, 0f);
        Engine.NotifySoundStarted(this);
    }

    public void Stop()
    {
        IsPlaying = false;
        IsPaused = false;
        Position = 0f;
        voice?.Stop();
    }

    public void Pause()
    {
        if (!IsPlaying)
        {
            return;
        }

        IsPlaying = false;
        IsPaused = true;
        voice?.Pause();
    }

    /// <summary>Resumes a paused clip where it stopped; does nothing otherwise.</summary>
    public void UnPause()
    {
        if (!IsPaused)
        {
            return;
        }

        IsPaused = false;
        IsPlaying = true;
        voice?.Resume();
    }

    internal void Advance(float dt)
    {
        if (mixerVersion != Engine.Mixer.Version && voice is not null)
        {
            mixerVersion = Engine.Mixer.Version;
            voice.SetVolume(Heard);
        }

        if (!IsPlaying || Clip is null)
        {
            return;
        }

        Position += dt;
        if (Position >= Clip.Length)
        {
            if (Loop && Clip.Length > 0f)
            {
                Position %= Clip.Length;
            }
            else
            {
                IsPlaying = false;
                Position = 0f;
            }
        }
    }
}
