using System.Numerics;

namespace Vantor.Platform;

/// <summary>
/// The engine's sound output: the registered <see cref="IAudioBackend"/> (a <see cref="SilentAudio"/> when none
/// was registered) and the mixer; it advances the back end and the playing sources once per frame.
/// </summary>
public sealed class AudioSystem : IDisposable
{
    private readonly Engine _engine;
    private readonly List<AudioSource> _sources = new();
    private int _mixerVersion = -1;

    public IAudioBackend Backend { get; private set; }
    public AudioMixer Mixer { get; }

    private AudioSystem(Engine engine)
    {
        _engine = engine;
        var backend = engine.Services.Get<IAudioBackend>();
        if (backend == null)
        {
            backend = new SilentAudio();
            engine.Services.Set<IAudioBackend>(backend);
        }
        Backend = backend;
        Mixer = AudioMixer.Of(engine);
        engine.AddPoller(Poll);
    }

    /// <summary>The engine's audio, made on first use (register a back end before the first sound plays).</summary>
    public static AudioSystem Of(Engine engine)
    {
        var a = engine.Services.Get<AudioSystem>();
        if (a != null) return a;
        a = new AudioSystem(engine);
        engine.Services.Set(a);
        return a;
    }

    public static AudioSystem Current => Of(Engine.Current);

    internal void Track(AudioSource s) { if (!_sources.Contains(s)) _sources.Add(s); }
    internal void Untrack(AudioSource s) => _sources.Remove(s);

    private void Poll()
    {
        // A back end registered later (the window opens after start-up) takes over from the silent one.
        var registered = _engine.Services.Get<IAudioBackend>();
        if (registered != null && registered != Backend)
        {
            foreach (var s in _sources.ToArray()) s.Stop();
            _sources.Clear();
            Backend = registered;
        }
        Backend.Update(_engine.Time.UnscaledDelta);
        bool remix = Mixer.Version != _mixerVersion;
        _mixerVersion = Mixer.Version;
        for (int i = _sources.Count - 1; i >= 0; i--)
        {
            var s = _sources[i];
            if (remix) s.ApplyVolume();
            s.Poll();
        }
    }

    public void Dispose()
    {
        _engine.RemovePoller(Poll);
        _sources.Clear();
    }
}
