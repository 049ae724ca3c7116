using Floorcraft.Platform.Audio;

namespace Floorcraft.Platform.Desktop;

/// <summary>
/// The sound device opened on a worker while the window opens; the first voice waits for it.
/// Opening the device loads the OpenAL library and starts its mixer, which the window does not need.
/// </summary>
internal sealed class StartingAudioBackend(Task<IAudioBackend> starting) : IAudioBackend
{
    private IAudioBackend? started;

    public static StartingAudioBackend Start() => new(Task.Run(MonoGameAudioBackend.Create));

    /// <summary>The real or silent backend, once the device has opened.</summary>
    public IAudioBackend Backend => started ??= starting.GetAwaiter().GetResult();

    public IAudioVoice CreateVoice() => Backend.CreateVoice();
}
