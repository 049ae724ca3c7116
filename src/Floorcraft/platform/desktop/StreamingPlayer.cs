using Microsoft.Xna.Framework.Audio;

namespace Floorcraft.Platform.Desktop;

/// <summary>
/// Plays a long WAV clip from its file through a few small buffers, refilled on the main thread
/// when the device asks; a loop seeks back to the first sample. Holds well under a megabyte.
/// </summary>
internal sealed class StreamingPlayer : IDisposable
{
    private const int BufferCount = 3;
    private const float BufferSeconds = 0.25f;

    private readonly FileStream file;
    private readonly WavFile wav;
    private readonly DynamicSoundEffectInstance instance;
    private readonly byte[][] buffers = new byte[BufferCount][];
    private int nextBuffer;
    private long position;
    private bool loop;
    private bool ended;

    public StreamingPlayer(AudioClip clip)
    {
        Clip = clip;
        file = File.OpenRead(clip.File!);
        try
        {
            wav = WavFile.Read(file);
            instance = new DynamicSoundEffectInstance(wav.SampleRate, wav.Channels == 2 ? AudioChannels.Stereo : AudioChannels.Mono);
        }
        catch
        {
            file.Dispose();
            throw;
        }

        var size = (int)(wav.SampleRate * BufferSeconds) * wav.BytesPerFrame;
        for (var i = 0; i < BufferCount; i++)
        {
            buffers[i] = new byte[size];
        }

        instance.BufferNeeded += (_, _) => Fill();
    }

    public AudioClip Clip { get; }

    public void Start(bool looped, float volume, float offsetSeconds)
    {
        instance.Stop();
        loop = looped;
        ended = false;
        var frame = (long)(offsetSeconds * wav.SampleRate);
        position = Math.Clamp(frame * wav.BytesPerFrame, 0, wav.DataLength);
        instance.Volume = volume;
        Fill();
        instance.Play();
    }

    public void Pause()
    {
        if (instance.State == SoundState.Playing)
        {
            instance.Pause();
        }
    }

    public void Resume()
    {
        if (instance.State == SoundState.Paused)
        {
            instance.Resume();
        }
    }

    public void Stop()
    {
        instance.Stop();
        ended = true;
    }

    public void SetVolume(float volume) => instance.Volume = volume;

    public void Dispose()
    {
        instance.Dispose();
        file.Dispose();
    }

    private void Fill()
    {
        while (!ended && instance.PendingBufferCount < BufferCount)
        {
            if (position >= wav.DataLength)
            {
                if (!loop || wav.DataLength == 0)
                {
                    ended = true;
                    return;
                }

                position = 0;
            }

            var buffer = buffers[nextBuffer];
            nextBuffer = (nextBuffer + 1) % BufferCount;
            file.Position = wav.DataStart + position;
            var want = (int)Math.Min(buffer.Length, wav.DataLength - position);
            var got = file.ReadAtLeast(buffer.AsSpan(0, want), want, throwOnEndOfStream: false);
            got -= got % wav.BytesPerFrame;
            if (got <= 0)
            {
                ended = true;
                return;
            }

            position += got;
            instance.SubmitBuffer(buffer, 0, got);
        }
    }
}
