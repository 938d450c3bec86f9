using Vantor.Platform;

namespace Vantor.Game.Scenes;

/// <summary>The game's sounds, synthesised once: the battle's effects, the menu's and the music of each scene.</summary>
public static class Sounds
{
    // A clip is plain sample data: one copy serves every engine.
    private static readonly Lazy<AudioClip?> s_explosion = new(() => AudioClip.Load(SynthClips.Explosion(), "explosion"));
    private static readonly Lazy<AudioClip?> s_hit = new(() => AudioClip.Load(SynthClips.Hit(), "hit"));
    private static readonly Lazy<AudioClip?> s_shield = new(() => AudioClip.Load(SynthClips.Shield(), "shield"));
    private static readonly Lazy<AudioClip?> s_button = new(() => AudioClip.Load(SynthClips.Button(), "button"));
    private static readonly Lazy<AudioClip?> s_reward = new(() => AudioClip.Load(SynthClips.Reward(), "reward"));
    private static readonly Lazy<AudioClip?> s_titleMusic = new(() => AudioClip.Load(SynthClips.MusicLoop(), "title music"));
    private static readonly Lazy<AudioClip?> s_menuMusic = new(() => AudioClip.Load(MenuLoop(), "menu music"));
    private static readonly Lazy<AudioClip?> s_battleMusic = new(() => AudioClip.Load(BattleLoop(), "battle music"));

    public static AudioClip? Explosion => s_explosion.Value;
    public static AudioClip? Hit => s_hit.Value;
    public static AudioClip? Shield => s_shield.Value;
    public static AudioClip? Button => s_button.Value;
    public static AudioClip? Reward => s_reward.Value;

    /// <summary>The music a scene plays, by scene name; null for a scene without music.</summary>
    public static AudioClip? MusicFor(string scene) => scene switch
    {
        "TitleScene" => s_titleMusic.Value,
        "MenuScene" => s_menuMusic.Value,
        "MainScene" => s_battleMusic.Value,
        _ => null,
    };

    /// <summary>Eight bars of soft pads and a slow bell line: the menus stay calm.</summary>
    private static byte[] MenuLoop()
    {
        float[][] chords = [[261.6f, 329.6f, 392f], [220f, 261.6f, 329.6f], [174.6f, 220f, 261.6f], [196f, 246.9f, 293.7f]];
        var notes = new List<Blip>();
        for (int c = 0; c < 4; c++)
        {
            float bar = c * 2.4f;
            foreach (var f in chords[c]) notes.Add(new Blip(Waveform.Sine, f, 2.4f, Volume: 0.12f, Attack: 0.4f, Decay: 0.8f, Delay: bar));
            notes.Add(new Blip(Waveform.Triangle, chords[c][2] * 2, 0.6f, Volume: 0.14f, Decay: 3f, Delay: bar + 0.6f));
            notes.Add(new Blip(Waveform.Triangle, chords[c][1] * 2, 0.6f, Volume: 0.12f, Decay: 3f, Delay: bar + 1.5f));
        }
        return SynthClips.Render(notes.ToArray());
    }

    /// <summary>A driving loop for the arena: a pulsing bass in eighths, a snare of noise and a square lead.</summary>
    private static byte[] BattleLoop()
    {
        float[] roots = [110f, 87.3f, 98f, 82.4f];
        var notes = new List<Blip>();
        for (int c = 0; c < 4; c++)
        {
            float bar = c * 1.6f;
            for (int k = 0; k < 8; k++)
                notes.Add(new Blip(Waveform.Saw, roots[c], 0.18f, Volume: 0.22f, Decay: 6f, Delay: bar + k * 0.2f));
            notes.Add(new Blip(Waveform.Noise, 2000, 0.08f, Volume: 0.12f, Decay: 10f, Delay: bar + 0.4f));
            notes.Add(new Blip(Waveform.Noise, 2000, 0.08f, Volume: 0.12f, Decay: 10f, Delay: bar + 1.2f));
            notes.Add(new Blip(Waveform.Square, roots[c] * 4, 0.3f, Volume: 0.08f, Decay: 4f, Delay: bar + 0.8f));
        }
        return SynthClips.Render(notes.ToArray());
    }
}
