using Floorcraft.Platform.Audio;
using Floorcraft.Platform.Draw;
using Floorcraft.Platform.Runtime;


namespace Floorcraft.Services;

/// <summary>The couple the player dances with.</summary>
public enum PlayerKind
{
    Player1 = 0,
    Player2 = 1,
    Player3 = 2,
}

/// <summary>
/// The one object that outlives scene loads: five audio channels with the game's clips,
/// the ten digit sprites, the chosen couple and the score of the run that just ended.
/// </summary>
public sealed class SystemController : SceneComponent
{
    private const float Volume = 0.1f;
    private const int PickupChannel = 0;
    private const int EffectChannel = 1;
    private const int MusicChannel = 2;
    private const int CancelChannel = 3;
    private const int VoiceChannel = 4;

    public AudioClip? ac_se_correct;
    public AudioClip? ac_se_wrong;
    public AudioClip? ac_se_decide;
    public AudioClip? ac_se_decide2;
    public AudioClip? ac_se_solo;
    public AudioClip? ac_se_quick;
    public AudioClip? ac_se_katsu;
    public AudioClip? ac_se_hans1;
    public AudioClip? ac_se_hans2;
    public AudioClip? ac_se_get;
    public AudioClip? ac_se_heart;
    public AudioClip? ac_se_ban;
    public AudioClip? ac_se_cansel;
    public AudioClip? ac_bgm_1;
    public AudioClip? ac_bgm_2;

    /// <summary>Every audio source on this object, in order; the index is the channel.</summary>
    public AudioSource[] sources = [];

    /// <summary>numImage[d] pictures the digit d.</summary>
    public Sprite[] numImage = [];

    public int endScore;
    public PlayerKind playerKind = PlayerKind.Player1;

    /// <summary>Survives loads; takes its channels and the digit sprites.</summary>
    public override void Start()
    {
        DontDestroyOnLoad(SceneObject);
        var list = new List<AudioSource>();
        foreach (var c in SceneObject.Components)
        {
            if (c is AudioSource a)
            {
                list.Add(a);
            }
        }

        sources = list.ToArray();
        numImage = Resources.LoadAllSprites("Common/Number/");
    }

    public void PlayBgm_1() => PlayMusic(ac_bgm_1);

    public void PlayBgm_2() => PlayMusic(ac_bgm_2);

    public void StopBgm() => sources[MusicChannel].Stop();

    public void PauseBgm() => sources[MusicChannel].Pause();

    public void UnPauseBgm() => sources[MusicChannel].UnPause();

    public void PlaySe_Get() => PlayEffect(PickupChannel, ac_se_get);

    public void PlaySe_Heart() => PlayEffect(PickupChannel, ac_se_heart);

    public void PlaySe_Correct() => PlayEffect(EffectChannel, ac_se_correct);

    public void PlaySe_Wrong() => PlayEffect(EffectChannel, ac_se_wrong);

    public void PlaySe_Decide() => PlayEffect(EffectChannel, ac_se_decide);

    public void PlaySe_Decide2() => PlayEffect(EffectChannel, ac_se_decide2);

    public void PlaySe_Solo() => PlayEffect(EffectChannel, ac_se_solo);

    public void PlaySe_Quick() => PlayEffect(EffectChannel, ac_se_quick);

    public void PlaySe_Katsu() => PlayEffect(EffectChannel, ac_se_katsu);

    public void PlaySe_Cancel() => PlayEffect(CancelChannel, ac_se_cansel);

    public void PlaySe_Ban() => PlayEffect(CancelChannel, ac_se_ban);

    public void PlaySe_Hans1() => PlayEffect(VoiceChannel, ac_se_hans1);

    public void PlaySe_Hans2() => PlayEffect(VoiceChannel, ac_se_hans2);

    private void PlayMusic(AudioClip? clip)
    {
        var s = sources[MusicChannel];
        s.Clip = clip;
        s.Loop = true;
        s.Volume = Volume;
        s.Bus = AudioBus.Music;
        s.Play();
    }

    // Play restarts the channel from the beginning, cutting what it played.
    private void PlayEffect(int channel, AudioClip? clip)
    {
        var s = sources[channel];
        s.Clip = clip;
        s.Volume = Volume;
        s.Bus = AudioBus.Effects;
        s.Play();
    }
}
