using Microsoft.Xna.Framework.Audio;
using Floorcraft.Platform.Audio;
using Floorcraft.Platform.Runtime;
using Floorcraft.Platform.Store;

namespace Floorcraft.Platform.Desktop;

/// <summary>
/// Sound through the framework's OpenAL device. Short clips are loaded whole as sound effects;
/// long ones (music) and Ogg Vorbis ones are streamed from their file a quarter second at a time.
/// </summary>
internal sealed class MonoGameAudioBackend : IAudioBackend
{
    /// <summary>Clips longer than this many seconds are streamed rather than loaded whole.</summary>
    public const float StreamAbove = 10f;

    private readonly HashSet<string> failedClips = [];

    private MonoGameAudioBackend()
    {
    }

    /// <summary>The real backend, or a silent one (with one log line) when there is no sound device.</summary>
    public static IAudioBackend Create()
    {
        try
        {
            SoundEffect.Initialize();
            return new MonoGameAudioBackend();
        }
        catch (Exception e)
        {
            Log.Warn($"no sound: {e.GetType().Name}: {e.Message.Split('\n')[0]}; the game goes on silent");
            return new SilentAudioBackend();
        }
    }

    public IAudioVoice CreateVoice() => new Voice(this);

    private SoundEffect? Effect(AudioClip clip)
    {
        if (clip.Native is SoundEffect e)
        {
            return e;
        }

        if (clip.File is null || failedClips.Contains(clip.Path))
        {
            return null;
        }

        try
        {
            using var fs = File.OpenRead(clip.File);
            e = SoundEffect.FromStream(fs);
            clip.Native = e;
            return e;
        }
        catch (Exception ex)
        {
            failedClips.Add(clip.Path);
            Log.Warn($"the sound \"{clip.Path}\" cannot be played: {ex.Message}");
            return null;
        }
    }

    private StreamingPlayer? Stream(AudioClip clip)
    {
        if (clip.File is null || failedClips.Contains(clip.Path))
        {
            return null;
        }

        try
        {
            return new StreamingPlayer(clip);
        }
        catch (Exception ex)
        {
            failedClips.Add(clip.Path);
            Log.Warn($"the sound \"{clip.Path}\" cannot be streamed: {ex.Message}");
            return null;
        }
    }

    private sealed class Voice(MonoGameAudioBackend backend) : IAudioVoice
    {
        private SoundEffectInstance? instance;
        private SoundEffect? instanceOf;
        private StreamingPlayer? stream;

        public void Play(AudioClip clip, bool loop, float volume, float offset)
        {
            Stop();
            volume = Math.Clamp(volume, 0f, 1f);
            if (clip.Length > StreamAbove || (clip.File is { } file && PcmStream.IsVorbis(file)))
            {
                if (stream?.Clip != clip)
                {
                    stream?.Dispose();
                    stream = backend.Stream(clip);
                }

                stream?.Start(loop, volume, offset);
                return;
            }

            var effect = backend.Effect(clip);
            if (effect is null)
            {
                return;
            }

            if (instanceOf != effect)
            {
                instance?.Dispose();
                instance = effect.CreateInstance();
                instanceOf = effect;
            }

            // Looping is read at Play, and Play on a playing instance does nothing: so Stop (above), set, Play.
            instance!.IsLooped = loop;
            instance.Volume = volume;
            instance.Play();
        }

        public void Pause()
        {
            if (instance?.State == SoundState.Playing)
            {
                instance.Pause();
            }

            stream?.Pause();
        }

        public void Resume()
        {
            if (instance?.State == SoundState.Paused)
            {
                instance.Resume();
            }

            stream?.Resume();
        }

        public void Stop()
        {
            instance?.Stop();
            stream?.Stop();
        }

        public void SetVolume(float volume)
        {
            volume = Math.Clamp(volume, 0f, 1f);
            if (instance is not null)
            {
                instance.Volume = volume;
            }

            stream?.SetVolume(volume);
        }
    }
}
