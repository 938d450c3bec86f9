namespace Vantor.Platform;

/// <summary>
/// A back end without a device: voices "play" for their clip's length over pitch in real time. It records what
/// was played, for tests and for machines without sound.
/// </summary>
public sealed class SilentAudio : IAudioBackend
{
    public sealed class Voice
    {
        public int Id { get; init; }
        public AudioClip Clip { get; init; } = null!;
        public float Volume { get; internal set; }
        public float Pitch { get; internal set; }
        public bool Loop { get; init; }
        public float Elapsed { get; internal set; }
        public bool Stopped { get; internal set; }
    }

    private readonly Dictionary<int, Voice> _voices = new();
    private readonly List<Voice> _history = new();
    private int _next = 1;

    public bool HasDevice => false;

    /// <summary>Voices still playing.</summary>
    public IReadOnlyCollection<Voice> Playing => _voices.Values;

    /// <summary>Every voice ever started, in order.</summary>
    public IReadOnlyList<Voice> History => _history;

    public Voice? Find(int voice) => _voices.GetValueOrDefault(voice);

    public int Play(AudioClip clip, float volume, float pitch, bool loop)
    {
        ArgumentNullException.ThrowIfNull(clip);
        var v = new Voice { Id = _next++, Clip = clip, Volume = volume, Pitch = pitch, Loop = loop };
        _voices[v.Id] = v;
        _history.Add(v);
        return v.Id;
    }

    public void Stop(int voice)
    {
        if (_voices.Remove(voice, out var v)) v.Stopped = true;
    }

    public bool IsPlaying(int voice) => _voices.ContainsKey(voice);

    public void SetVolume(int voice, float volume) { if (_voices.TryGetValue(voice, out var v)) v.Volume = volume; }
    public void SetPitch(int voice, float pitch) { if (_voices.TryGetValue(voice, out var v)) v.Pitch = pitch; }

    public void Update(float realDelta)
    {
        if (_voices.Count == 0) return;
        var done = _done;
        foreach (var v in _voices.Values)
        {
            v.Elapsed += realDelta * Math.Max(v.Pitch, 0.01f);
            if (!v.Loop && v.Elapsed >= v.Clip.Length) done.Add(v.Id);
        }
        foreach (var id in done) _voices.Remove(id);
        done.Clear();
    }

    // Filled and emptied by every update (voices end every few frames in a battle).
    private readonly List<int> _done = new();

    public void Release(AudioClip clip) { }

    public void Dispose() => _voices.Clear();
}
