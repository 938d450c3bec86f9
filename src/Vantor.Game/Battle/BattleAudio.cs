using Vantor.Platform;

namespace Vantor.Game.Battle;

/// <summary>A named sound of the content.</summary>
public sealed record SoundClip(string name);

/// <summary>A unit's sound source: plays its clip in place or as a detached copy that outlives the unit.</summary>
public class SoundSource : Behaviour
{
    public SoundClip? clip;
    public float volume = 1f;

    /// <summary>Where sounds go; the audio back end plugs in here (silent until then).</summary>
    public static Action<SoundClip, float, bool>? Player { get; set; }

    public void Play()
    {
        if (clip != null) Player?.Invoke(clip, volume, false);
    }

    public void PlayDetached()
    {
        if (clip != null) Player?.Invoke(clip, volume, true);
    }
}
