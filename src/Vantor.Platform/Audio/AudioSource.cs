using System.Numerics;

namespace Vantor.Platform;

/// <summary>
/// Plays clips on its node through a mixer group ("Sfx" unless set). A source stops when it is disabled or its
/// node is destroyed; <see cref="PlayDetached"/> and <see cref="PlayClipAtPoint"/> make copies that live on their
/// own until their sound ends.
/// </summary>
public sealed class AudioSource : Behaviour
{
    private float _volume = 1f;
    private float _pitch = 1f;
    private bool _mute;

    public AudioClip? Clip;
    public bool Loop;
    public bool PlayOnEnable;
    /// <summary>Mixer group name; an unknown group plays through Master.</summary>
    public string Group = AudioMixer.Sfx;

    [CloneIgnore] private int _voice;
    [CloneIgnore] private List<(int voice, float scale)>? _oneShots;
    [CloneIgnore] internal bool destroyWhenDone;

    public float Volume
    {
        get => _volume;
        set { _volume = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : _volume; ApplyVolume(); }
    }

    /// <summary>Speed of playback (also changes the length); 0.01..10.</summary>
    public float Pitch
    {
        get => _pitch;
        set
        {
            _pitch = float.IsFinite(value) ? Math.Clamp(value, 0.01f, 10f) : _pitch;
            if (_voice != 0 && HasSystem) System.Backend.SetPitch(_voice, _pitch);
        }
    }

    public bool Mute { get => _mute; set { _mute = value; ApplyVolume(); } }

    /// <summary>The main clip is playing (one-shots not counted).</summary>
    public bool IsPlaying => _voice != 0 && HasSystem && System.Backend.IsPlaying(_voice);

    private static bool HasSystem => Engine.HasCurrent;
    private static AudioSystem System => AudioSystem.Current;

    private float Output(float scale = 1f) =>
        _mute ? 0f : Math.Clamp(_volume * scale * System.Mixer.Gain(Group), 0f, 1f);

    /// <summary>Plays <see cref="Clip"/> from the start (stopping the main clip if it plays).</summary>
    public void Play()
    {
        if (!CanPlay("Play")) return;
        if (Clip == null) { Log.Warning($"[AudioSource] Play: '{Node.Name}' has no clip."); return; }
        var sys = System;
        if (_voice != 0) sys.Backend.Stop(_voice);
        _voice = sys.Backend.Play(Clip, Output(), _pitch, Loop);
        sys.Track(this);
    }

    /// <summary>Plays a clip once on top of whatever this source plays; it stops with the source.</summary>
    public void PlayOneShot(AudioClip? clip, float volumeScale = 1f)
    {
        if (!CanPlay("PlayOneShot")) return;
        if (clip == null) { Log.Warning($"[AudioSource] PlayOneShot: no clip given on '{Node.Name}'."); return; }
        var sys = System;
        int v = sys.Backend.Play(clip, Output(volumeScale), _pitch, false);
        if (v == 0) return;
        (_oneShots ??= new()).Add((v, volumeScale));
        sys.Track(this);
    }

    public void Stop()
    {
        if (_voice == 0 && (_oneShots == null || _oneShots.Count == 0)) return;
        if (!HasSystem) return;
        var b = System.Backend;
        if (_voice != 0) { b.Stop(_voice); _voice = 0; }
        if (_oneShots != null) { foreach (var (v, _) in _oneShots) b.Stop(v); _oneShots.Clear(); }
    }

    /// <summary>Plays a copy of this source on a node of its own at this position (under <paramref name="parent"/>
    /// or at the scene root) that destroys itself when the sound ends, so it outlives this node.</summary>
    public AudioSource? PlayDetached(Node? parent = null)
    {
        if (!CanPlay("PlayDetached")) return null;
        if (Clip == null) { Log.Warning($"[AudioSource] PlayDetached: '{Node.Name}' has no clip."); return null; }
        return Spawn(Clip, Node.Position, _volume, Group, parent, this);
    }

    /// <summary>Plays a clip once at a point on a temporary node of its own.</summary>
    public static AudioSource? PlayClipAtPoint(AudioClip? clip, Vector3 position, float volume = 1f, string group = AudioMixer.Sfx, Node? parent = null)
    {
        if (clip == null) { Log.Warning("[AudioSource] PlayClipAtPoint: no clip given."); return null; }
        return Spawn(clip, position, volume, group, parent, null);
    }

    private static AudioSource Spawn(AudioClip clip, Vector3 position, float volume, string group, Node? parent, AudioSource? like)
    {
        var node = new Node($"One shot audio ({clip.Name})");
        if (parent != null && parent.Live) node.SetParent(parent, keepWorld: false);
        node.Position = position;
        var s = node.AddComponent<AudioSource>();
        s.Clip = clip;
        s.Group = group;
        s._volume = volume;
        if (like != null) { s._pitch = like._pitch; s._mute = like._mute; }
        s.destroyWhenDone = true;
        s.Play();
        return s;
    }

    private bool CanPlay(string what)
    {
        if (Node != null && Node.Live && IsActiveAndEnabled) return true;
        Log.Warning($"[AudioSource] {what}: the source on '{Node?.Name}' is not active.");
        return false;
    }

    internal void ApplyVolume()
    {
        if (!HasSystem || (_voice == 0 && (_oneShots == null || _oneShots.Count == 0))) return;
        var b = System.Backend;
        if (_voice != 0) b.SetVolume(_voice, Output());
        if (_oneShots != null) foreach (var (v, scale) in _oneShots) b.SetVolume(v, Output(scale));
    }

    /// <summary>Once per frame: forgets finished voices; a detached copy destroys itself when silent.</summary>
    internal void Poll()
    {
        var b = System.Backend;
        if (_voice != 0 && !b.IsPlaying(_voice)) _voice = 0;
        // A loop, not RemoveAll with a lambda: this runs every frame for every sounding source.
        if (_oneShots != null)
            for (int i = _oneShots.Count - 1; i >= 0; i--)
                if (!b.IsPlaying(_oneShots[i].voice)) _oneShots.RemoveAt(i);
        if (_voice == 0 && (_oneShots == null || _oneShots.Count == 0))
        {
            System.Untrack(this);
            if (destroyWhenDone && Node.IsAlive(Node)) Node.Destroy(Node);
        }
    }

    protected internal override void OnEnable()
    {
        if (PlayOnEnable) Play();
    }

    protected internal override void OnDisable()
    {
        Stop();
        if (HasSystem) Engine.Current.Services.Get<AudioSystem>()?.Untrack(this);
        // A detached copy that was switched off has nothing left to play.
        if (destroyWhenDone && Node.IsAlive(Node)) Node.Destroy(Node);
    }
}
