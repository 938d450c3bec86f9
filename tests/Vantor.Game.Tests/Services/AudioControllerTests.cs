/*
 * Checks AudioController: volumes, scene music and sound effects. Volumes are in decibels from -80
 * to 0; the controller stores them in Prefs and passes them to AudioMixer as a linear gain. Create
 * adds the controller and runs one frame so that it starts, which is why stored volumes and the
 * first scene must be in place before it is called. Playback is judged from the controller's bgm
 * and sfx sources and from the silent backend's history of played clips.
 */
using Vantor.Game.Scenes;
using Vantor.Game.Tests.Data;
using Vantor.Platform;

namespace Vantor.Game.Tests.Services;

public class AudioControllerTests : DataTest
{
    private AudioController Create()
    {
        var audio = new Node(AudioController.InstanceName).AddComponent<AudioController>();
        Step();
        return audio;
    }

    private static float Gain(string group) => AudioMixer.Current.Gain(group);

    [Fact]
    public void A_fresh_install_with_no_volume_stored_plays_at_full_volume()
    {
        var audio = Create();

        Assert.Equal((0f, 0f), (audio.bgmVol, audio.sfxVol));
        Assert.Equal((1f, 1f), (Gain(AudioMixer.Music), Gain(AudioMixer.Sfx)));
    }

    /// <summary>
    /// Gain is 10^(dB/20), so -6 gives 10^-0.3, about 0.501. Values outside -80 to 0 are clamped:
    /// 12 becomes 0 and -200 becomes -80, which counts as silence.
    /// </summary>
    public static TheoryData<float, float, float> Volumes => new()
    {
        // set, kept and stored, gain
        { -6f, -6f, 0.501f },
        { -80f, -80f, 0f },
        { 12f, 0f, 1f },
        { -200f, -80f, 0f },
    };

    [Theory]
    [MemberData(nameof(Volumes))]
    public void A_volume_is_stored_and_handed_to_its_mixer_group(float set, float kept, float gain)
    {
        var audio = Create();

        audio.bgmVol = set;
        audio.sfxVol = set;

        Assert.Equal((kept, kept), (audio.bgmVol, audio.sfxVol));
        // The fallback of 1 is outside the allowed range, so a value that was never stored would
        // fail here.
        Assert.Equal((kept, kept), (Prefs.GetFloat(Constant.PrefKeys.BgmVol, 1), Prefs.GetFloat(Constant.PrefKeys.SfxVol, 1)));
        Assert.Equal(gain, Gain(AudioMixer.Music), 3);
        Assert.Equal(gain, Gain(AudioMixer.Sfx), 3);
    }

    [Fact]
    public void A_volume_that_is_not_a_number_keeps_the_stored_one()
    {
        Prefs.SetFloat(Constant.PrefKeys.SfxVol, -12f);
        var audio = Create();

        // NaN compares false with every limit, so clamping alone would not stop it. The controller
        // keeps -12 and logs one warning.
        audio.sfxVol = float.NaN;

        Assert.Equal(-12f, audio.sfxVol);
        Assert.Single(Logs.Warnings);
    }

    [Fact]
    public void Stored_volumes_are_applied_at_start()
    {
        Prefs.SetFloat(Constant.PrefKeys.BgmVol, -80f);
        Prefs.SetFloat(Constant.PrefKeys.SfxVol, -20f);

        Create();

        // -20 dB gives 10^-1 = 0.1. The music gain is compared without rounding, so -80 has to
        // give exactly 0 and not 0.0001.
        Assert.Equal((0f, 0.1f), (Gain(AudioMixer.Music), MathF.Round(Gain(AudioMixer.Sfx), 3)));
    }

    [Fact]
    public void Each_scene_plays_its_own_music_and_a_scene_without_stops_it()
    {
        foreach (var name in new[] { "TitleScene", "MainScene", "Other" }) Engine.Scenes.Register(name, _ => { });
        // The title scene is loaded before the controller exists, so its music must be picked up
        // at start; the later scenes are followed as they change.
        Engine.Scenes.Load("TitleScene");
        Step();
        var audio = Create();
        Assert.Equal(Sounds.MusicFor("TitleScene"), audio.bgm!.Clip);
        Assert.True(audio.bgm.IsPlaying);

        Engine.Scenes.Load("MainScene");
        Step();
        Assert.Equal(Sounds.MusicFor("MainScene"), audio.bgm.Clip);
        Assert.True(audio.bgm.IsPlaying);

        Engine.Scenes.Load("Other");
        Step();
        Assert.False(audio.bgm.IsPlaying);
    }

    [Fact]
    public void A_cloned_one_shot_outlives_its_source_and_is_gone_when_played()
    {
        var audio = Create();
        var dying = new Node("Sentry");
        var source = dying.AddComponent<AudioSource>();
        source.Clip = Sounds.Explosion;
        Step();

        // The copy is placed under the controller's own node, so destroying the sentry does not
        // cut the sound off.
        audio.PlaySFX(source, clone: true);
        Node.Destroy(dying);
        Step();
        var copy = Assert.Single(audio.Node.Children, c => c.Name.StartsWith("One shot audio"));
        Assert.True(copy.GetComponent<AudioSource>()!.IsPlaying);

        Step(90);   // the explosion lasts 0.7 s
        Assert.DoesNotContain(audio.Node.Children, c => c.Name.StartsWith("One shot audio"));
    }

    [Fact]
    public void An_effect_cuts_off_what_the_effects_source_played()
    {
        var audio = Create();

        audio.PlaySFX(Sounds.Explosion);
        audio.PlaySFX(Sounds.Button);

        // Both effects share the one sfx source, so the second replaces the first clip.
        Assert.Equal(Sounds.Button, audio.sfx!.Clip);
        Assert.True(audio.sfx.IsPlaying);
    }

    /// <summary>
    /// Lists the clips in the order they were played, including any that have ended. The cast
    /// relies on the tests running with the silent backend.
    /// </summary>
    private static IEnumerable<AudioClip> Played() => ((SilentAudio)AudioSystem.Current.Backend).History.Select(v => v.Clip);

    [Fact]
    public void A_button_with_its_sound_plays_the_button_effect_over_what_the_effects_source_plays()
    {
        var audio = Create();
        var node = new Node("Button");
        node.AddComponent<UiRect>();
        var button = node.AddComponent<Button>();
        node.AddComponent<ButtonSound>();
        audio.PlaySFX(Sounds.Explosion);

        button.Click();

        // Music is filtered out to leave the effects only. The click adds a second sound without
        // taking over the sfx source, unlike PlaySFX with a clip.
        Assert.Equal([Sounds.Explosion, Sounds.Button], Played().Where(c => c != audio.bgm!.Clip));
        Assert.True(audio.sfx!.IsPlaying);   // the explosion goes on
    }

    [Fact]
    public void Without_a_controller_an_effect_is_silently_left_out()
    {
        // No controller is created here, so the static call has nothing to play through and must
        // do nothing, without a warning.
        AudioController.Effect(Sounds.Hit);

        Assert.DoesNotContain(Sounds.Hit, Played());
        Assert.Empty(Logs.Warnings);
    }
}
