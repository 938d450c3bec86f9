using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace Vantor.Platform.Raylib;

/// <summary>
/// Sound through the window library's audio device. Short clips are decoded once into a sound and each voice
/// plays an alias of it; loops and long clips stream as music (from a native copy of their bytes, which the
/// stream reads while it plays). Without a device everything goes to a <see cref="SilentAudio"/>.
/// Create it on the window thread after the window opens.
/// </summary>
public sealed unsafe class RaylibAudio : IAudioBackend
{
    /// <summary>Clips longer than this stream instead of being decoded whole.</summary>
    public const float StreamAbove = 10f;

    private sealed class Voice
    {
        public AudioClip clip = null!;
        public Sound alias;
        public Music music;
        public bool isMusic;
        public byte* nativeData;
    }

    private readonly SilentAudio? _silent;
    private readonly Dictionary<AudioClip, Sound> _sounds = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<int, Voice> _voices = new();
    private readonly List<int> _finished = new();
    private int _next = 1;
    private bool _disposed;

    public RaylibAudio()
    {
        // Without a device raylib warns and the sound library prints every device it tried: one line says it here.
        RaylibTrace.WithoutWarnings(() =>
        {
            using (AlsaMessages.Hold()) Raylib_cs.Raylib.InitAudioDevice();
        });
        if (!Raylib_cs.Raylib.IsAudioDeviceReady())
        {
            Log.Warning("[RaylibAudio] No sound device; sound is silent.");
            _silent = new SilentAudio();
        }
    }

    public bool HasDevice => _silent == null && !_disposed;

    public int Play(AudioClip clip, float volume, float pitch, bool loop)
    {
        ArgumentNullException.ThrowIfNull(clip);
        if (_silent != null || _disposed) return _silent?.Play(clip, volume, pitch, loop) ?? 0;
        Voice? v = loop || clip.Length > StreamAbove ? StartMusic(clip, loop) : StartSound(clip);
        if (v == null) return 0;
        v.clip = clip;
        int id = _next++;
        _voices[id] = v;
        SetVolume(id, volume);
        SetPitch(id, pitch);
        if (v.isMusic) Raylib_cs.Raylib.PlayMusicStream(v.music);
        else Raylib_cs.Raylib.PlaySound(v.alias);
        return id;
    }

    private static string Extension(AudioClip clip) => clip.Format == AudioFormat.Ogg ? ".ogg" : ".wav";

    private Voice? StartSound(AudioClip clip)
    {
        if (!_sounds.TryGetValue(clip, out var sound))
        {
            var wave = Raylib_cs.Raylib.LoadWaveFromMemory(Extension(clip), clip.Data);
            if (!Raylib_cs.Raylib.IsWaveValid(wave))
            {
                Log.Error($"[RaylibAudio] Play: '{clip.Name}' cannot be decoded.");
                return null;
            }
            sound = Raylib_cs.Raylib.LoadSoundFromWave(wave);
            Raylib_cs.Raylib.UnloadWave(wave);
            if (!Raylib_cs.Raylib.IsSoundValid(sound))
            {
                Log.Error($"[RaylibAudio] Play: '{clip.Name}' cannot be made a sound.");
                return null;
            }
            _sounds[clip] = sound;
        }
        return new Voice { alias = Raylib_cs.Raylib.LoadSoundAlias(sound) };
    }

    private static Voice? StartMusic(AudioClip clip, bool loop)
    {
        var data = (byte*)NativeMemory.Alloc((nuint)clip.Data.Length);
        new ReadOnlySpan<byte>(clip.Data).CopyTo(new Span<byte>(data, clip.Data.Length));
        using var ext = Extension(clip).ToUtf8Buffer();
        var music = Raylib_cs.Raylib.LoadMusicStreamFromMemory(ext.AsPointer(), data, clip.Data.Length);
        if (!Raylib_cs.Raylib.IsMusicValid(music))
        {
            NativeMemory.Free(data);
            Log.Error($"[RaylibAudio] Play: '{clip.Name}' cannot be streamed.");
            return null;
        }
        music.Looping = loop;
        return new Voice { music = music, isMusic = true, nativeData = data };
    }

    public void Stop(int voice)
    {
        if (_silent != null) { _silent.Stop(voice); return; }
        if (!_voices.Remove(voice, out var v)) return;
        Free(v);
    }

    private static void Free(Voice v)
    {
        if (v.isMusic)
        {
            Raylib_cs.Raylib.StopMusicStream(v.music);
            Raylib_cs.Raylib.UnloadMusicStream(v.music);
            NativeMemory.Free(v.nativeData);
            v.nativeData = null;
        }
        else
        {
            Raylib_cs.Raylib.StopSound(v.alias);
            Raylib_cs.Raylib.UnloadSoundAlias(v.alias);
        }
    }

    public bool IsPlaying(int voice)
    {
        if (_silent != null) return _silent.IsPlaying(voice);
        if (!_voices.TryGetValue(voice, out var v)) return false;
        return v.isMusic ? Raylib_cs.Raylib.IsMusicStreamPlaying(v.music) : Raylib_cs.Raylib.IsSoundPlaying(v.alias);
    }

    public void SetVolume(int voice, float volume)
    {
        if (_silent != null) { _silent.SetVolume(voice, volume); return; }
        if (!_voices.TryGetValue(voice, out var v)) return;
        volume = Math.Clamp(volume, 0f, 1f);
        if (v.isMusic) Raylib_cs.Raylib.SetMusicVolume(v.music, volume);
        else Raylib_cs.Raylib.SetSoundVolume(v.alias, volume);
    }

    public void SetPitch(int voice, float pitch)
    {
        if (_silent != null) { _silent.SetPitch(voice, pitch); return; }
        if (!_voices.TryGetValue(voice, out var v)) return;
        if (v.isMusic) Raylib_cs.Raylib.SetMusicPitch(v.music, pitch);
        else Raylib_cs.Raylib.SetSoundPitch(v.alias, pitch);
    }

    public void Update(float realDelta)
    {
        if (_silent != null) { _silent.Update(realDelta); return; }
        _finished.Clear();
        foreach (var (id, v) in _voices)
        {
            if (v.isMusic)
            {
                Raylib_cs.Raylib.UpdateMusicStream(v.music);
                if (!Raylib_cs.Raylib.IsMusicStreamPlaying(v.music)) _finished.Add(id);
            }
            else if (!Raylib_cs.Raylib.IsSoundPlaying(v.alias)) _finished.Add(id);
        }
        foreach (var id in _finished) Stop(id);
    }

    public void Release(AudioClip clip)
    {
        if (_silent != null || !_sounds.Remove(clip, out var sound)) return;
        // Aliases share the sound's samples: stop them before it goes.
        foreach (var (id, v) in _voices.ToArray())
            if (!v.isMusic && v.clip == clip) Stop(id);
        Raylib_cs.Raylib.UnloadSound(sound);
    }

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        // A device that never opened is not closed (raylib would warn about it).
        if (_silent != null) { _silent.Dispose(); return; }
        foreach (var v in _voices.Values) Free(v);
        _voices.Clear();
        foreach (var s in _sounds.Values) Raylib_cs.Raylib.UnloadSound(s);
        _sounds.Clear();
        Raylib_cs.Raylib.CloseAudioDevice();
    }
}

/// <summary>
/// On Linux the sound library opens devices through ALSA, whose library writes a line to standard error for every
/// configuration it cannot resolve (a dozen on a machine without a sound card). While a handler from here is set
/// those lines are dropped; the caller says in one line what came of it.
/// </summary>
internal static unsafe class AlsaMessages
{
    private sealed class Held(nint library, delegate* unmanaged[Cdecl]<nint, int> setHandler) : IDisposable
    {
        public void Dispose()
        {
            setHandler(0); // ALSA's own handler again
            NativeLibrary.Free(library);
        }
    }

    /// <summary>Drops ALSA's messages until disposed; does nothing where there is no ALSA.</summary>
    public static IDisposable? Hold()
    {
        if (!OperatingSystem.IsLinux() || !NativeLibrary.TryLoad("libasound.so.2", out var library)) return null;
        if (!NativeLibrary.TryGetExport(library, "snd_lib_error_set_handler", out var export))
        {
            NativeLibrary.Free(library);
            return null;
        }
        var setHandler = (delegate* unmanaged[Cdecl]<nint, int>)export;
        setHandler((nint)(delegate* unmanaged[Cdecl]<sbyte*, int, sbyte*, int, sbyte*, void>)&Drop);
        return new Held(library, setHandler);
    }

    // ALSA's handler is variadic; the fixed arguments come first and the rest is not read.
    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void Drop(sbyte* file, int line, sbyte* function, int error, sbyte* format) { }
}
