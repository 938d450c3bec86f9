using Vantor.Platform;

namespace Vantor.Game.Scenes;

/// <summary>The battle's short sounds, synthesised once.</summary>
public static class Sounds
{
    // A clip is plain sample data: one copy serves every engine.
    private static readonly Lazy<AudioClip?> s_explosion = new(() => AudioClip.Load(SynthClips.Explosion(), "explosion"));

    public static AudioClip? Explosion => s_explosion.Value;
}
