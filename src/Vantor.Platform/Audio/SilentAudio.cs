namespace Vantor.Platform;

/// <summary>
/// A back end without a device: voices "play" for their clip's length over pitch in real time. It records what
/// was played, for tests and for machines without sound.
/// </summary>
public sealed class SilentAudio : IAudioBackend
{
    public sealed class Voice
    {
        public int Id { get; private set; }
        public AudioClip Clip { get; private set; } = null!;
        public float Volume { get; internal set; }
        public float Pitch { get; internal set; }
        public bool Loop { get; private set; }
        public float Elapsed { get; internal set; }
        public bool Stopped { get; internal set; }
        // In the record of what was played: such a voice is never used again.
        internal bool remembered;

        internal void Start(int id, AudioClip clip, float volume, float pitch, bool loop)
        {
            (Id, Clip, Volume, Pitch, Loop) = (id, clip, volume, pitch, loop);
            Elapsed = 0f;
            Stopped = false;
            remembered = true;
        }
    }

    /// <summary>How many voices <see cref="History"/> keeps at least; when it holds twice as many the older half
    /// is forgotten.</summary>
    public const int HistoryLimit = 1024;

    private readonly Dictionary<int, Voice> _voices = new();
    private readonly List<Voice> _history = new();
    // Ended voices out of the record, for the next plays: a battle starts a sound with every shot.
    private readonly Stack<Voice> _spare = new();
    private int _next = 1;

    public bool HasDevice => false;

    /// <summary>Voices still playing.</summary>
    public IReadOnlyCollection<Voice> Playing => _voices.Values;

    /// <summary>The voices started most recently (at least the last <see cref="HistoryLimit"/>), in order.</summary>
    public IReadOnlyList<Voice> History => _history;

    public Voice? Find(int voice) => _voices.GetValueOrDefault(voice);

    public int Play(AudioClip clip, float volume, float pitch, bool loop)
    {
        ArgumentNullException.ThrowIfNull(clip);
        var v = _spare.Count > 0 ? _spare.Pop() : new Voice();
        v.Start(_next++, clip, volume, pitch, loop);
        _voices[v.Id] = v;
        _history.Add(v);
        if (_history.Count >= 2 * HistoryLimit) Forget();
        return v.Id;
    }

    private void Forget()
    {
        for (int i = 0; i < HistoryLimit; i++)
        {
            var old = _history[i];
            old.remembered = false;
            if (!IsPlaying(old)) _spare.Push(old);
        }
        _history.RemoveRange(0, HistoryLimit);
    }

    private bool IsPlaying(Voice v) => _voices.TryGetValue(v.Id, out var playing) && playing == v;

    private void Ended(Voice v)
    {
        if (!v.remembered) _spare.Push(v);
    }

    public void Stop(int voice)
    {
        if (!_voices.Remove(voice, out var v)) return;
        v.Stopped = true;
        Ended(v);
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
        foreach (var id in done)
            if (_voices.Remove(id, out var v)) Ended(v);
        done.Clear();
    }

    // Filled and emptied by every update (voices end every few frames in a battle).
    private readonly List<int> _done = new();

    public void Release(AudioClip clip) { }

    public void Dispose() => _voices.Clear();
}
