using Floorcraft.Platform;

namespace Floorcraft.Tests.Support;

/// <summary>An audio backend that records what each voice was asked to do, in order.</summary>
public sealed class RecordingAudio : IAudioBackend
{
    public List<string> Events { get; } = [];

    public IAudioVoice CreateVoice() => new Voice(this, Events.Count);

    private sealed class Voice(RecordingAudio owner, int id) : IAudioVoice
    {
        public void Play(AudioClip clip, bool loop, float volume, float offset) =>
            owner.Events.Add($"{id}:play {clip.Name}{(loop ? " loop" : "")} {volume:0.##}");

        public void Pause() => owner.Events.Add($"{id}:pause");

        public void Resume() => owner.Events.Add($"{id}:resume");

        public void Stop() => owner.Events.Add($"{id}:stop");

        public void SetVolume(float volume)
        {
        }
    }
}
