using System.Runtime.InteropServices;
using Microsoft.Xna.Framework.Audio;
using Floorcraft.Platform.Audio;

namespace Floorcraft.Platform.Desktop;

/// <summary>
/// Plays a long clip (Ogg Vorbis or WAV) from its file through a few small buffers, decoded and
/// refilled on the main thread when the device asks; a loop runs on from the last sample into the
/// first. Holds well under a megabyte, and the buffers are reused, so playing allocates nothing.
/// </summary>
internal sealed class StreamingPlayer : IDisposable
{
    private const int BufferCount = 3;
    private const float BufferSeconds = 0.25f;

    private readonly PcmStream pcm;
    private readonly DynamicSoundEffectInstance instance;
    private readonly byte[][] buffers = new byte[BufferCount][];
    private int nextBuffer;
    private bool loop;
    private bool ended;

    public StreamingPlayer(AudioClip clip)
    {
        Clip = clip;
        pcm = PcmStream.OpenFresh(clip.File!);
        try
        {
            instance = new DynamicSoundEffectInstance(pcm.SampleRate, pcm.Channels == 2 ? AudioChannels.Stereo : AudioChannels.Mono);
        }
        catch
        {
            pcm.Dispose();
            throw;
        }

        var size = (int)(pcm.SampleRate * BufferSeconds) * pcm.Channels * sizeof(short);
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
        pcm.Seek((long)(offsetSeconds * pcm.SampleRate));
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
        pcm.Dispose();
    }

    private void Fill()
    {
        while (!ended && instance.PendingBufferCount < BufferCount)
        {
            var buffer = buffers[nextBuffer];
            var samples = pcm.Fill(MemoryMarshal.Cast<byte, short>(buffer.AsSpan()), loop);
            if (samples == 0)
            {
                ended = true;
                return;
            }

            nextBuffer = (nextBuffer + 1) % BufferCount;
            instance.SubmitBuffer(buffer, 0, samples * sizeof(short));
        }
    }
}
