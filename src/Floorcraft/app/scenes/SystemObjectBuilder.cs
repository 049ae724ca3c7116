/*
 * Puts the audio channels, the clip table and the mute key on one new scene object.
 * SceneCatalog.Create hands Build to the registry as its SystemObject, and NeedsSystemObject there
 * exempts only the "Load" scene from having it built first.
 */
using Floorcraft.Platform.Audio;
using Floorcraft.Platform.Runtime;
using Floorcraft.Services;


namespace Floorcraft.App.Scenes;

/// <summary>The kept-alive "SystemController" object: five audio channels and the game's fifteen clips, and the mute key.</summary>
public static class SystemObjectBuilder
{
    public const int ChannelCount = 5;

    public static void Build(Scene s)
    {
        var o = s.Create("SystemController");
        // Each pass adds a separate AudioSource to the same object, so ChannelCount alone sets how
        // many there are.
        for (var i = 0; i < ChannelCount; i++)
        {
            o.AddComponent(new AudioSource());
        }

        // Each clip's path is "Audio/" plus the name of the field it fills; renaming a clip file
        // means changing its path here too.
        o.AddComponent(new SystemController
        {
            ac_se_correct = Resources.LoadClip("Audio/ac_se_correct"),
            ac_se_wrong = Resources.LoadClip("Audio/ac_se_wrong"),
            ac_se_decide = Resources.LoadClip("Audio/ac_se_decide"),
            ac_se_decide2 = Resources.LoadClip("Audio/ac_se_decide2"),
            ac_se_solo = Resources.LoadClip("Audio/ac_se_solo"),
            ac_se_quick = Resources.LoadClip("Audio/ac_se_quick"),
            ac_se_katsu = Resources.LoadClip("Audio/ac_se_katsu"),
            ac_se_hans1 = Resources.LoadClip("Audio/ac_se_hans1"),
            ac_se_hans2 = Resources.LoadClip("Audio/ac_se_hans2"),
            ac_se_get = Resources.LoadClip("Audio/ac_se_get"),
            ac_se_heart = Resources.LoadClip("Audio/ac_se_heart"),
            ac_se_ban = Resources.LoadClip("Audio/ac_se_ban"),
            ac_se_cansel = Resources.LoadClip("Audio/ac_se_cansel"),
            ac_bgm_1 = Resources.LoadClip("Audio/ac_bgm_1"),
            ac_bgm_2 = Resources.LoadClip("Audio/ac_bgm_2"),
        });
        o.AddComponent(new MuteKey());
    }
}
