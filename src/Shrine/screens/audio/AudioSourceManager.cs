using Engine;
using NFramework;

/// <summary>
/// Plays the music (first source of "soundMgr") and the sound effects (second source), and owns the two
/// on/off switches, which it keeps in the player record. Their volumes are kept beside the record.
/// </summary>
public class AudioSourceManager : StageSingleton<AudioSourceManager>
{
    private const string HolderName = "soundMgr";

    /// <summary>The sources of "soundMgr" in their order: 0 music, 1 effects.</summary>
    [Transient]
    public AudioSource[] audioSource = Array.Empty<AudioSource>();

    public bool playEffectMusic = true;

    public bool playBGMusic = true;

    /// <summary>The click sound, loaded on first use.</summary>
    [Transient]
    public AudioClip effectClip;

    private AudioSource Music => audioSource.Length > 0 ? audioSource[0] : null;

    private AudioSource Effects => audioSource.Length > 1 ? audioSource[1] : null;

    /// <summary>Binds to the scene's sources and takes the switches from the loaded record.</summary>
    public void Init()
    {
        var holder = Stage.Find(HolderName);
        audioSource = holder?.GetComponents<AudioSource>().ToArray() ?? Array.Empty<AudioSource>();
        if (audioSource.Length < 2)
            EngineLog.Error($"\"{HolderName}\" has {audioSource.Length} audio sources; music and effects need two");
        if (Music != null) Music.Clip = ResourceMgr.Load<AudioClip>(StrDefine.SoundBgPath);
        var record = DataMgr.Instance.mPlayerData;
        playBGMusic = record.isOpenBgMusic;
        playEffectMusic = record.isOpenEffectMusic;
        var prefs = ScreenPrefs.Current;
        SetVolumes(prefs.MusicVolume, prefs.EffectsVolume);
    }

    /// <summary>Volume of the music, 0 to 1.</summary>
    public float MusicVolume { get; private set; } = 1f;

    /// <summary>Volume of the sound effects, 0 to 1.</summary>
    public float EffectsVolume { get; private set; } = 1f;

    /// <summary>Sets both volumes at once, for what plays now and what plays next; <see cref="KeepVolumes"/> remembers them.</summary>
    public void SetVolumes(float music, float effects)
    {
        MusicVolume = Math.Clamp(music, 0f, 1f);
        EffectsVolume = Math.Clamp(effects, 0f, 1f);
        if (Music != null) Music.Volume = MusicVolume;
        if (Effects != null) Effects.Volume = EffectsVolume;
    }

    /// <summary>Remembers the volumes for the next start, when they changed.</summary>
    public void KeepVolumes()
    {
        var prefs = ScreenPrefs.Current;
        if (prefs.MusicVolume != MusicVolume || prefs.EffectsVolume != EffectsVolume) prefs.SetVolumes(MusicVolume, EffectsVolume);
    }

    public void PlayBGMusic(AudioClip audioClip)
    {
        var music = Music;
        if (music == null) return;
        if (music.IsPlaying && ReferenceEquals(music.Clip, audioClip)) return;
        music.Clip = audioClip;
        music.Play();
    }

    public void PlayEffectMusic(AudioClip audioClip)
    {
        if (playEffectMusic) Effects?.PlayOneShot(audioClip);
    }

    public void PlayCommanBtnClick()
    {
        effectClip ??= ResourceMgr.Load<AudioClip>(StrDefine.ClickBtnSoundPath);
        PlayEffectMusic(effectClip);
    }

    public void OpenBGMusic() => Music?.Play();

    public void CloseBGMusic() => Music?.Stop();

    /// <summary>Holds the music where it is (while a video plays); nothing when it is off.</summary>
    public void PauseBGMusic() => Music?.Pause();

    /// <summary>Goes on with music that <see cref="PauseBGMusic"/> held.</summary>
    public void ResumeBGMusic() => Music?.UnPause();

    public void CloseOrOpenBGMusic()
    {
        playBGMusic = !playBGMusic;
        DataMgr.Instance.mPlayerData.isOpenBgMusic = playBGMusic;
        DataMgr.Instance.SaveConfig();
        if (playBGMusic) OpenBGMusic();
        else CloseBGMusic();
    }

    public void CloseOrOpenEffectMusic()
    {
        playEffectMusic = !playEffectMusic;
        DataMgr.Instance.mPlayerData.isOpenEffectMusic = playEffectMusic;
        DataMgr.Instance.SaveConfig();
    }
}
