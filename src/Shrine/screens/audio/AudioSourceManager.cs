using Engine;
using NFramework;

/// <summary>
/// Plays the music (first source of "soundMgr") and the sound effects (second source), and owns the two
/// on/off switches, which it keeps in the player record.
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
