namespace Floorcraft.Platform.Audio;

/// <summary>Where audio sources send their sound: a real device, or nothing.</summary>
public interface IAudioBackend
{
    IAudioVoice CreateVoice();
}

/// <summary>One playing channel of the backend, driven by an AudioSource.</summary>
public interface IAudioVoice
{
    /// <summary>Starts the clip from the offset in seconds, cutting whatever played.</summary>
    void Play(AudioClip clip, bool loop, float volume, float offset);

    void Pause();

    void Resume();

    void Stop();

    void SetVolume(float volume);
}
