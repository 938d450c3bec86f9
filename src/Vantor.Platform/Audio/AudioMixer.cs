namespace Vantor.Platform;

/// <summary>
/// Mixer groups in a tree (Master above Music and Sfx by default). Each group's volume is a named parameter in
/// decibels: "MasterVolume", "MusicVolume" (also "BgmVolume") and "SfxVolume". 0 dB is unchanged, −80 dB and
/// below is silence, at most +20 dB.
/// </summary>
public sealed class AudioMixer
{
    public const float MinDecibels = -80f;
    public const float MaxDecibels = 20f;
    public const string Master = "Master", Music = "Music", Sfx = "Sfx";

    private sealed class Group
    {
        public string Name = "";
        public Group? Parent;
        public float Decibels;
    }

    private readonly Dictionary<string, Group> _groups = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Group> _parameters = new(StringComparer.Ordinal);

    /// <summary>Grows on every volume change; sources re-apply their volume when it moves.</summary>
    internal int Version { get; private set; }

    public AudioMixer()
    {
        AddGroup(Master, null);
        AddGroup(Music, Master);
        AddGroup(Sfx, Master);
        Expose("MasterVolume", Master);
        Expose("MusicVolume", Music);
        Expose("BgmVolume", Music);
        Expose("SfxVolume", Sfx);
    }

    /// <summary>The engine's mixer, made on first use.</summary>
    public static AudioMixer Of(Engine engine)
    {
        var m = engine.Services.Get<AudioMixer>();
        if (m != null) return m;
        m = new AudioMixer();
        engine.Services.Set(m);
        return m;
    }

    public static AudioMixer Current => Of(Engine.Current);

    public IEnumerable<string> Groups => _groups.Keys;
    public IEnumerable<string> Parameters => _parameters.Keys;

    public bool HasGroup(string name) => _groups.ContainsKey(name);

    public void AddGroup(string name, string? parent)
    {
        if (string.IsNullOrEmpty(name)) throw new ArgumentException("A group needs a name.", nameof(name));
        if (_groups.ContainsKey(name)) throw new ArgumentException($"Group '{name}' exists already.", nameof(name));
        Group? p = null;
        if (parent != null && !_groups.TryGetValue(parent, out p)) throw new ArgumentException($"No parent group '{parent}'.", nameof(parent));
        _groups[name] = new Group { Name = name, Parent = p };
    }

    /// <summary>Makes a group's volume reachable under a parameter name.</summary>
    public void Expose(string parameter, string group)
    {
        if (!_groups.TryGetValue(group, out var g)) throw new ArgumentException($"No group '{group}'.", nameof(group));
        _parameters[parameter] = g;
    }

    /// <summary>Sets a parameter in decibels (clamped to −80..+20); false, with one log line, when unknown or not a number.</summary>
    public bool SetFloat(string parameter, float decibels)
    {
        if (!_parameters.TryGetValue(parameter, out var g))
        {
            Log.Warning($"[AudioMixer] SetFloat: no parameter '{parameter}'.");
            return false;
        }
        if (float.IsNaN(decibels))
        {
            Log.Warning($"[AudioMixer] SetFloat: '{parameter}' cannot be NaN.");
            return false;
        }
        g.Decibels = Math.Clamp(decibels, MinDecibels, MaxDecibels);
        Version++;
        return true;
    }

    public bool GetFloat(string parameter, out float decibels)
    {
        decibels = 0;
        if (!_parameters.TryGetValue(parameter, out var g)) return false;
        decibels = g.Decibels;
        return true;
    }

    /// <summary>The linear gain of a group with its parents (an unknown group plays through Master).</summary>
    public float Gain(string? group)
    {
        if (group == null || !_groups.TryGetValue(group, out var g)) g = _groups[Master];
        float gain = 1f;
        for (; g != null; g = g.Parent) gain *= DecibelsToLinear(g.Decibels);
        return gain;
    }

    public static float DecibelsToLinear(float decibels) =>
        decibels <= MinDecibels ? 0f : MathF.Pow(10f, decibels / 20f);

    public static float LinearToDecibels(float linear) =>
        linear <= 0f ? MinDecibels : Math.Max(MinDecibels, 20f * MathF.Log10(linear));
}
