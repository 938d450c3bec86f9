using Vantor.Game.Scenes;
using Vantor.Platform;

namespace Vantor.Game;

/// <summary>
/// The game's sound for the whole run: the music source (the music of each scene, started when the scene loads)
/// and the effects source, with their volumes kept in the device store.
/// Volumes are in decibels, handed unchanged to the mixer's "BgmVolume" and "SfxVolume": 0 dB is full volume,
/// so a fresh install with nothing stored plays at full volume; −80 dB is silence. The sliders run −80..0.
/// </summary>
public sealed class AudioController : SingleInstance<AudioController>
{
    public const float Silent = AudioMixer.MinDecibels, Full = 0f;

    public static AudioController? instance => Instance;

    [CloneIgnore] public AudioSource? bgm;
    [CloneIgnore] public AudioSource? sfx;

    private float _bgmVol, _sfxVol;
    [CloneIgnore] private Action<string>? _onSceneLoaded;

    /// <summary>Music volume in decibels (−80..0); setting it stores and applies it.</summary>
    public float bgmVol
    {
        get => _bgmVol;
        set => _bgmVol = Apply(Constant.PrefKeys.BgmVol, "BgmVolume", value);
    }

    /// <summary>Effects volume in decibels (−80..0); setting it stores and applies it.</summary>
    public float sfxVol
    {
        get => _sfxVol;
        set => _sfxVol = Apply(Constant.PrefKeys.SfxVol, "SfxVolume", value);
    }

    protected override void OnCreateInstance()
    {
        bgm = Source("BGM", AudioMixer.Music, loop: true);
        sfx = Source("SFX", AudioMixer.Sfx, loop: false);
        _onSceneLoaded = PlayMusicFor;
        Engine.Current.Scenes.Loaded += _onSceneLoaded;
    }

    protected override void OnStart()
    {
        Init();
        PlayMusicFor(Engine.Current.Scenes.ActiveName);
    }

    protected override void OnDestroyInstance()
    {
        if (_onSceneLoaded != null && Engine.HasCurrent) Engine.Current.Scenes.Loaded -= _onSceneLoaded;
        _onSceneLoaded = null;
    }

    private AudioSource Source(string name, string group, bool loop)
    {
        var source = Node.CreateChild(name).AddComponent<AudioSource>();
        source.Group = group;
        source.Loop = loop;
        return source;
    }

    /// <summary>Applies the stored volumes (full volume when none is stored).</summary>
    public void Init()
    {
        bgmVol = Prefs.GetFloat(Constant.PrefKeys.BgmVol, Full);
        sfxVol = Prefs.GetFloat(Constant.PrefKeys.SfxVol, Full);
    }

    private static float Apply(string key, string parameter, float decibels)
    {
        if (!float.IsFinite(decibels))
        {
            Log.Warning($"[AudioController] {parameter}: {decibels} is not a volume; it stays as it was.");
            decibels = Prefs.GetFloat(key, Full);
        }
        decibels = Math.Clamp(decibels, Silent, Full);
        Prefs.SetFloat(key, decibels);
        AudioMixer.Current.SetFloat(parameter, decibels);
        return decibels;
    }

    /// <summary>Starts the scene's music (what is already playing goes on when it is the same).</summary>
    public void PlayMusicFor(string scene)
    {
        if (bgm == null) return;
        var clip = Sounds.MusicFor(scene);
        if (clip == null) { bgm.Stop(); bgm.Clip = null; return; }
        if (bgm.Clip == clip && bgm.IsPlaying) return;
        bgm.Clip = clip;
        bgm.Play();
    }

    /// <summary>The effects source plays the clip, cutting off what it played.</summary>
    public void PlaySFX(AudioClip? clip)
    {
        if (sfx == null || clip == null) return;
        sfx.Clip = clip;
        sfx.Play();
    }

    /// <summary>Plays a source where it is, or with <paramref name="clone"/> a copy of it under this controller that
    /// outlives the source's object and is gone once it has played.</summary>
    public void PlaySFX(AudioSource? source, bool clone)
    {
        if (source == null) return;
        if (!clone) { source.Play(); return; }
        source.PlayDetached(Node);
    }

    /// <summary>A short effect on the effects source, over what it plays (hits come in bursts); nothing without a
    /// controller (the battle runs without one in tests).</summary>
    public static void Effect(AudioClip? clip)
    {
        if (clip != null && instance?.sfx is { IsActiveAndEnabled: true } source) source.PlayOneShot(clip);
    }
}
