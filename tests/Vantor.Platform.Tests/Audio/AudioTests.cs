/*
 * Checks the audio layer against a SilentAudio back end, which the constructor registers as the
 * engine's IAudioBackend so that voices can be inspected without sound. The playback tests build a
 * source from Clip and Source, play it, move time on with Step or StepSeconds, and then look at
 * _audio.Playing or at the source itself. The remaining tests need no source: they cover mixer
 * gain, the back end's voice history, header parsing of WAV and Ogg bytes assembled here, and the
 * synthesised clip set.
 */
using System.Buffers.Binary;
using System.Numerics;
using Vantor.Platform;

namespace Vantor.Platform.Tests.Audio;

/// <summary>
/// xUnit creates a new instance for each test case, so voices played in one case are not seen by
/// the next.
/// </summary>
public class AudioTests : EngineTest
{
    private readonly SilentAudio _audio = new();

    /// <summary>
    /// The base constructor has run by now, so Engine exists; the back end must be in place before
    /// a test plays its first source.
    /// </summary>
    public AudioTests() => Engine.Services.Set<IAudioBackend>(_audio);

    /// <summary>
    /// Makes mono clips of zero samples. The cast truncates, so 0.01 s becomes 220 samples rather
    /// than 220.5.
    /// </summary>
    private static AudioClip Clip(float seconds, string name = "blip") =>
        AudioClip.FromSamples(name, new float[(int)(seconds * 22050)], 1, 22050);

    /// <summary>
    /// Puts a source on a node of its own. The clip may be null, which the test of playing without
    /// a clip relies on.
    /// </summary>
    private static AudioSource Source(AudioClip? clip, string group = AudioMixer.Sfx, string name = "Speaker")
    {
        var n = new Node(name);
        var s = n.AddComponent<AudioSource>();
        s.Clip = clip;
        s.Group = group;
        return s;
    }

    [Theory]
    [InlineData(0f, 1f)]
    [InlineData(-6.0206f, 0.5f)]
    [InlineData(-20f, 0.1f)]
    [InlineData(-40f, 0.01f)]
    [InlineData(-80f, 0f)]
    [InlineData(-200f, 0f)]
    public void Decibels_map_to_linear_gain(float db, float linear)
    {
        // Gain is 10^(db/20), so -20 gives 0.1 and -6.0206 gives 0.5. At -80 that formula would
        // give 0.0001, which differs from 0 at four decimals, so this row demands a hard floor of
        // silence.
        Assert.Equal(linear, AudioMixer.DecibelsToLinear(db), 4);
    }

    [Theory]
    [InlineData("MusicVolume", AudioMixer.Music, 0.5f)]
    [InlineData("BgmVolume", AudioMixer.Music, 0.5f)]
    [InlineData("SfxVolume", AudioMixer.Music, 1f)]         // another group: untouched
    [InlineData("MasterVolume", AudioMixer.Sfx, 0.5f)]      // the parent scales its children
    public void A_mixer_parameter_sets_the_volume_of_playing_sources_in_its_group(string parameter, string group, float expected)
    {
        var s = Source(Clip(5f), group);
        s.Volume = 0.8f;
        s.Play();
        var voice = _audio.Playing.Single();
        Assert.Equal(0.8f, voice.Volume, 4);

        // The parameter changes after Play, so the test covers a voice that is already running and
        // not just its starting volume.
        Assert.True(AudioMixer.Current.SetFloat(parameter, -6.0206f));
        Step();

        // Source volume and group gain multiply: 0.8 * 0.5 = 0.4, while the SfxVolume row leaves a
        // Music source at 0.8.
        Assert.Equal(0.8f * expected, voice.Volume, 3);
        Assert.True(AudioMixer.Current.GetFloat(parameter, out var db));
        Assert.Equal(-6.0206f, db, 3);
    }

    [Theory]
    [InlineData("NoSuchVolume", 0f)]
    [InlineData("SfxVolume", float.NaN)]
    public void Bad_mixer_input_is_refused_with_a_log_line(string parameter, float db)
    {
        using var logs = Log.Capture();
        Assert.False(AudioMixer.Current.SetFloat(parameter, db));
        Assert.Single(logs.Warnings);
        // A refused value must leave the earlier gain in place; a stored NaN would spread into
        // each volume multiplied by it.
        Assert.Equal(1f, AudioMixer.Current.Gain(AudioMixer.Sfx));
    }

    [Fact]
    public void The_silent_back_end_remembers_its_latest_voices_only_and_keeps_the_ones_still_playing()
    {
        // This instance is separate from _audio and is driven by its own Update calls, so no
        // engine step is involved.
        var audio = new SilentAudio();
        var blip = Clip(0.01f);
        int held = audio.Play(Clip(1f, "loop"), 1f, 1f, loop: true);
        int plays = SilentAudio.HistoryLimit * 3;
        for (int i = 0; i < plays; i++)
        {
            audio.Play(blip, 1f, 1f, loop: false);
            // 0.02 s outlasts the 0.01 s blip, so each blip has ended before the next starts and
            // the loop stays the one playing voice.
            audio.Update(0.02f);
        }

        // A long run's record does not grow without end.
        Assert.InRange(audio.History.Count, SilentAudio.HistoryLimit, 2 * SilentAudio.HistoryLimit);
        // The loop takes the first id and the blips the ids after it, so counting from 1 the
        // newest entry has plays + 1.
        Assert.Equal(plays + 1, audio.History[^1].Id);
        Assert.Equal(audio.History.Count, audio.History.Select(v => v.Id).Distinct().Count());
        // The voice still playing is itself, though the record has forgotten it.
        Assert.DoesNotContain(audio.History, v => v.Id == held);
        Assert.True(audio.IsPlaying(held));
        Assert.Equal("loop", audio.Find(held)!.Clip.Name);
        Assert.Equal(held, audio.Find(held)!.Id);
    }

    [Fact]
    public void A_detached_copy_survives_its_source_and_removes_itself_when_done()
    {
        var s = Source(Clip(0.5f, "boom"));
        s.Node.Position = new Vector3(3, 4, 0);
        var copy = s.PlayDetached()!;
        // The source goes away while its copy is still playing, so the copy needs a node and a
        // voice of its own.
        Node.Destroy(s.Node);
        Step();

        Assert.True(s.Node.IsDestroyed);
        Assert.True(copy.IsPlaying);
        Assert.Equal(new Vector3(3, 4, 0), copy.Node.Position);
        Assert.Equal("boom", Assert.Single(_audio.Playing).Clip.Name);

        // 0.6 s passes the end of the 0.5 s clip, after which the copy's node has to be gone
        // without a call from here.
        StepSeconds(0.6f);
        Assert.Empty(_audio.Playing);
        Assert.True(copy.Node.IsDestroyed);
    }

    [Fact]
    public void Play_clip_at_point_plays_once_and_cleans_up()
    {
        var s = AudioSource.PlayClipAtPoint(Clip(0.2f), new Vector3(1, 2, 0), 0.5f)!;
        Assert.Equal(0.5f, _audio.Playing.Single().Volume, 4);
        StepSeconds(0.3f);
        Assert.True(s.Node.IsDestroyed);
    }

    [Theory]
    [InlineData("destroy")]
    [InlineData("deactivate")]
    [InlineData("disable")]
    public void A_source_and_its_one_shots_stop_with_their_node(string how)
    {
        var s = Source(Clip(3f, "music"));
        s.Loop = true;
        s.Play();
        // The loop does not run out and the shot lasts two seconds, so an empty list after one
        // Step comes from the node or source stopping, not from a clip ending.
        s.PlayOneShot(Clip(2f, "shot"));
        Assert.Equal(2, _audio.Playing.Count);

        switch (how)
        {
            case "destroy": Node.Destroy(s.Node); break;
            case "deactivate": s.Node.SetActive(false); break;
            default: s.Enabled = false; break;
        }
        Step();

        Assert.Empty(_audio.Playing);
        Assert.False(s.IsPlaying);
    }

    [Theory]
    [InlineData(1f, false, 0.6f, false)]
    [InlineData(2f, false, 0.6f, false)]   // double pitch: half the length
    [InlineData(0.5f, false, 0.6f, true)]
    [InlineData(1f, true, 2f, true)]       // a loop never ends by itself
    public void A_voice_lasts_its_length_over_pitch(float pitch, bool loop, float after, bool playing)
    {
        var s = Source(Clip(0.5f));
        s.Pitch = pitch;
        s.Loop = loop;
        s.Play();
        StepSeconds(after);
        // The 0.5 s clip lasts 0.5 / pitch seconds: 0.25 at pitch 2, and 1 at pitch 0.5, which is
        // why that row still plays after 0.6.
        Assert.Equal(playing, s.IsPlaying);
    }

    [Fact]
    public void Play_on_enable_plays_and_playing_without_a_clip_logs()
    {
        var template = Node.CreateTemplate("Alarm");
        var ts = template.AddComponent<AudioSource>();
        ts.Clip = Clip(1f);
        ts.PlayOnEnable = true;
        // PlayOnEnable is set on the template, and the clone has to start by itself since Play is
        // not called on it.
        var live = Node.Clone(template).GetComponent<AudioSource>()!;
        Assert.True(live.IsPlaying);

        using var logs = Log.Capture();
        Source(null).Play();
        Assert.Single(logs.Warnings);
    }

    /// <summary>
    /// Expected length is frames over rate: 11025 / 22050 = 0.5, 44100 / 44100 = 1 and 96000 /
    /// 48000 = 2.
    /// </summary>
    public static TheoryData<string, byte[], int, int, float> Files => new()
    {
        { "wav mono", SynthWav(22050, 1, 11025), 1, 22050, 0.5f },
        { "wav stereo", SynthWav(44100, 2, 44100), 2, 44100, 1f },
        { "ogg", FakeOgg(48000, 2, 96000), 2, 48000, 2f },
    };

    [Theory, MemberData(nameof(Files))]
    public void Clip_headers_give_channels_rate_and_length(string _, byte[] data, int channels, int rate, float length)
    {
        var clip = AudioClip.Load(data, "x")!;
        Assert.Equal(channels, clip.Channels);
        Assert.Equal(rate, clip.SampleRate);
        Assert.Equal(length, clip.Length, 3);
    }

    /// <summary>
    /// Covers no data, too little data, a RIFF/WAVE start without real chunks, an Ogg page mark
    /// without a usable header, and another format.
    /// </summary>
    public static TheoryData<byte[]?> BadFiles => new()
    {
        null,
        new byte[4],
        "RIFF\0\0\0\0WAVEjunkjunkjunk"u8.ToArray(),
        "OggS000000000000000000000000000000000000"u8.ToArray(),
        "ID3 this is an mp3 file, not supported"u8.ToArray(),
    };

    [Theory, MemberData(nameof(BadFiles))]
    public void Unreadable_bytes_give_null_and_one_error(byte[]? data)
    {
        using var logs = Log.Capture();
        Assert.Null(AudioClip.Load(data, "bad"));
        Assert.Single(logs.Errors);
    }

    public static TheoryData<string> Synth => new() { "shot", "hit", "explosion", "shield", "button", "reward", "music" };

    [Theory, MemberData(nameof(Synth))]
    public void Synthesised_clips_are_valid_audible_wav(string name)
    {
        var clip = SynthClips.StandardSet()[name];
        Assert.Equal(AudioFormat.Wav, clip.Format);
        Assert.InRange(clip.Length, 0.04f, 10f);
        short peak = 0;
        // Samples are read as 16-bit little endian after the 44 bytes of a plain PCM header.
        // Math.Abs throws on -32768, so a sample at that extreme fails the test as well.
        for (int i = 44; i + 1 < clip.Data.Length; i += 2)
            peak = Math.Max(peak, Math.Abs(BinaryPrimitives.ReadInt16LittleEndian(clip.Data.AsSpan(i))));
        Assert.InRange(peak, 3000, 32767);
    }

    /// <summary>
    /// The array holds interleaved samples, so its length is frames times channels.
    /// </summary>
    private static byte[] SynthWav(int rate, int channels, int frames) =>
        Wav.Encode(new float[frames * channels], channels, rate);

    /// <summary>A two-page stream: the identification header, then an end page with the sample count.</summary>
    private static byte[] FakeOgg(int rate, int channels, long samples)
    {
        // Layout of a Vorbis identification header: packet type 1, the word "vorbis" at 1, the
        // channel count at 11 and the sample rate at 12.
        var packet = new byte[30];
        packet[0] = 1;
        "vorbis"u8.CopyTo(packet.AsSpan(1));
        packet[11] = (byte)channels;
        BinaryPrimitives.WriteInt32LittleEndian(packet.AsSpan(12), rate);
        // An Ogg page has a 27-byte header, then one length byte per segment. A single segment is
        // enough because both bodies are under 255 bytes. Flags, serial and checksum stay zero, so
        // these pages suit a reader that does not verify them.
        byte[] Page(long granule, byte[] body)
        {
            var p = new byte[27 + 1 + body.Length];
            "OggS"u8.CopyTo(p);
            BinaryPrimitives.WriteInt64LittleEndian(p.AsSpan(6), granule);
            p[26] = 1;
            p[27] = (byte)body.Length;
            body.CopyTo(p, 28);
            return p;
        }
        // The granule position of the last page is the total sample count, which gives the clip
        // its length.
        return [.. Page(0, packet), .. Page(samples, new byte[10])];
    }
}
