using Vantor.Platform;

namespace Vantor.Game.Scenes;

/// <summary>The battle's short sounds, synthesised once.</summary>
public static class Sounds
{
    private static AudioClip? s_explosion;

    public static AudioClip? Explosion => s_explosion ??= AudioClip.Load(SynthClips.Explosion(), "explosion");
}
