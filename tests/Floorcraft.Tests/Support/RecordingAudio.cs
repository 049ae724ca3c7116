using Floorcraft.Platform.Audio;
using Floorcraft.Platform.Desktop;


namespace Floorcraft.Tests.Support;

/// <summary>An audio backend that records what each voice was asked to do, in order.</summary>
public sealed class RecordingAudio : IAudioBackend
{
    public List<string> Events { get; } = [];

    /// <summary>The volume each voice plays at now (its clip's name as the key), the player's volumes included.</summary>
    public Dictionary<string, float> Heard { get; } = [];

    public IAudioVoice CreateVoice() => new Voice(this, Events.Count);

    private sealed class Voice(RecordingAudio owner, int id) : IAudioVoice
    {
        private string clipName = "";

        public void Play(AudioClip clip, bool loop, float volume, float offset)
        {
            owner.Events.Add($"{id}:play {clip.Name}{(loop ? " loop" : "")} {volume:0.##}");
            clipName = clip.Name;
            owner.Heard[clipName] = volume;
        }

        public void Pause() => owner.Events.Add($"{id}:pause");

        public void Resume() => owner.Events.Add($"{id}:resume");

        public void Stop() => owner.Events.Add($"{id}:stop");

        public void SetVolume(float volume) => owner.Heard[clipName] = volume;
    }
}
