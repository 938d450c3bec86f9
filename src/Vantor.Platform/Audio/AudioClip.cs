/*
 * Turns encoded sound files or raw samples into clips that carry their bytes together with channel
 * count, sample rate and length in seconds. Load picks a parser by the first four bytes, and the
 * parser reads only header fields, handing back either the values or a problem text that ends up
 * in one log line. FromSamples goes the other way: it checks its arguments, has Wav.Encode build a
 * complete WAV in memory and works out the length from the sample count. Both end in the private
 * constructor, and no samples are decoded here.
 */
using System.Buffers.Binary;

namespace Vantor.Platform;

public enum AudioFormat { Wav, Ogg }

/// <summary>
/// A sound as encoded bytes (WAV or OGG Vorbis). The header is read here for the length; the back end decodes the
/// samples when the clip first plays. Generated sounds become 16-bit WAV.
/// </summary>
public sealed class AudioClip
{
    public string Name { get; }
    public AudioFormat Format { get; }
    /// <summary>
    /// The whole encoded file, header included. Load keeps the caller's array without copying it,
    /// so a later change to that array changes the clip.
    /// </summary>
    public byte[] Data { get; }
    public int Channels { get; }
    public int SampleRate { get; }
    /// <summary>Seconds at pitch 1.</summary>
    public float Length { get; }

    private AudioClip(string name, AudioFormat format, byte[] data, int channels, int rate, float length)
    {
        Name = name; Format = format; Data = data; Channels = channels; SampleRate = rate; Length = length;
    }

    /// <summary>Reads a WAV or OGG Vorbis file; logs one line and returns null when the bytes are neither.</summary>
    public static AudioClip? Load(byte[]? data, string name)
    {
        // Twelve bytes cover the RIFF tag, its size and the WAVE tag, so the tag comparisons below
        // stay inside the array.
        if (data == null || data.Length < 12)
        {
            Log.Error($"[AudioClip] Load: '{name}' has {(data?.Length ?? 0)} bytes, too few for a sound file.");
            return null;
        }
        string? problem;
        if (data.AsSpan(0, 4).SequenceEqual("RIFF"u8))
        {
            if (TryReadWav(data, out int ch, out int rate, out float len, out problem))
                return new AudioClip(name, AudioFormat.Wav, data, ch, rate, len);
        }
        else if (data.AsSpan(0, 4).SequenceEqual("OggS"u8))
        {
            if (TryReadOgg(data, out int ch, out int rate, out float len, out problem))
                return new AudioClip(name, AudioFormat.Ogg, data, ch, rate, len);
        }
        else problem = "it is neither WAV (RIFF) nor OGG";
        Log.Error($"[AudioClip] Load: '{name}' cannot be read: {problem}.");
        return null;
    }

    /// <summary>A clip from samples in −1..1 (interleaved when stereo).</summary>
    public static AudioClip FromSamples(string name, ReadOnlySpan<float> samples, int channels = 1, int sampleRate = 22050)
    {
        if (channels is < 1 or > 2) throw new ArgumentOutOfRangeException(nameof(channels), channels, "Mono or stereo only.");
        if (sampleRate is < 1000 or > 192000) throw new ArgumentOutOfRangeException(nameof(sampleRate), sampleRate, "Sample rate out of range.");
        var bytes = Wav.Encode(samples, channels, sampleRate);
        // Dividing by channels first gives samples per channel: 44100 stereo values at 22050 Hz
        // are 22050 per channel, which is 1 second.
        return new AudioClip(name, AudioFormat.Wav, bytes, channels, sampleRate, samples.Length / channels / (float)sampleRate);
    }

    public override string ToString() => $"{Name} ({Format}, {Length:0.###} s)";

    /// <summary>
    /// Walks the chunks after the 12-byte RIFF header until the data chunk, skipping unknown ones.
    /// The fmt chunk has to come before data, because the walk ends there.
    /// </summary>
    private static bool TryReadWav(byte[] d, out int channels, out int rate, out float length, out string? problem)
    {
        channels = rate = 0; length = 0; problem = null;
        if (!d.AsSpan(8, 4).SequenceEqual("WAVE"u8)) { problem = "RIFF without WAVE"; return false; }
        // -1 marks that no data chunk was seen, which keeps it apart from an empty one of 0 bytes.
        int bits = 0; long dataBytes = -1;
        int pos = 12;
        while (pos + 8 <= d.Length)
        {
            var id = d.AsSpan(pos, 4);
            uint size = BinaryPrimitives.ReadUInt32LittleEndian(d.AsSpan(pos + 4, 4));
            int body = pos + 8;
            if (id.SequenceEqual("fmt "u8) && size >= 16 && body + 16 <= d.Length)
            {
                int fmt = BinaryPrimitives.ReadUInt16LittleEndian(d.AsSpan(body, 2));
                channels = BinaryPrimitives.ReadUInt16LittleEndian(d.AsSpan(body + 2, 2));
                rate = BinaryPrimitives.ReadInt32LittleEndian(d.AsSpan(body + 4, 4));
                bits = BinaryPrimitives.ReadUInt16LittleEndian(d.AsSpan(body + 14, 2));
                // Accepts integer PCM (1), float (3) and the extensible tag (0xFFFE); compressed
                // formats are refused.
                if (fmt != 1 && fmt != 3 && fmt != 0xFFFE) { problem = $"WAV sample format {fmt} is not PCM"; return false; }
            }
            else if (id.SequenceEqual("data"u8))
            {
                // A header may claim more than the file holds: with 1000 declared and 400 bytes
                // left, 400 count towards the length.
                dataBytes = Math.Min(size, (uint)Math.Max(0, d.Length - body));
                break;
            }
            // RIFF chunks are padded to an even size, so a 5-byte chunk moves the position on by
            // 6.
            pos = body + (int)Math.Min(size + (size & 1), int.MaxValue - body);
        }
        if (channels <= 0 || rate <= 0 || bits <= 0) { problem = "WAV without a valid fmt chunk"; return false; }
        if (dataBytes < 0) { problem = "WAV without a data chunk"; return false; }
        // Bytes divided by bytes per second: 44100 bytes of 16-bit mono at 22050 Hz give 1 second.
        length = dataBytes / (float)(channels * (bits / 8) * rate);
        return true;
    }

    /// <summary>
    /// Takes channels and rate from the first page's identification packet and the length from the
    /// last usable page.
    /// </summary>
    private static bool TryReadOgg(byte[] d, out int channels, out int rate, out float length, out string? problem)
    {
        channels = rate = 0; length = 0; problem = null;
        if (d.Length < 28) { problem = "OGG too short"; return false; }
        int segments = d[26];
        // The packet starts after the 27-byte page header and its segment table, at offset 28 when
        // there is one segment.
        int packet = 27 + segments;
        if (packet + 16 > d.Length || d[packet] != 1 || !d.AsSpan(packet + 1, 6).SequenceEqual("vorbis"u8))
        {
            problem = "OGG without a Vorbis identification header";
            return false;
        }
        channels = d[packet + 11];
        rate = BinaryPrimitives.ReadInt32LittleEndian(d.AsSpan(packet + 12, 4));
        if (channels <= 0 || rate <= 0) { problem = "OGG Vorbis header with no channels or rate"; return false; }
        // The last page's granule position is the stream's sample count.
        for (int i = d.Length - 27; i >= 0; i--)
        {
            if (d[i] != (byte)'O' || !d.AsSpan(i, 4).SequenceEqual("OggS"u8)) continue;
            long granule = BinaryPrimitives.ReadInt64LittleEndian(d.AsSpan(i + 6, 8));
            // A granule position of -1 means no packet ends on that page, so the search goes on to
            // an earlier one.
            if (granule < 0) continue;
            length = granule / (float)rate;
            return true;
        }
        problem = "OGG without a final page";
        return false;
    }
}

/// <summary>16-bit PCM WAV encoding.</summary>
public static class Wav
{
    public static byte[] Encode(ReadOnlySpan<float> samples, int channels, int sampleRate)
    {
        int dataBytes = samples.Length * 2;
        var b = new byte[44 + dataBytes];
        "RIFF"u8.CopyTo(b);
        // The RIFF size leaves out the first 8 bytes, hence 36 and not 44.
        BinaryPrimitives.WriteInt32LittleEndian(b.AsSpan(4), 36 + dataBytes);
        "WAVE"u8.CopyTo(b.AsSpan(8));
        "fmt "u8.CopyTo(b.AsSpan(12));
        BinaryPrimitives.WriteInt32LittleEndian(b.AsSpan(16), 16);
        BinaryPrimitives.WriteInt16LittleEndian(b.AsSpan(20), 1);
        BinaryPrimitives.WriteInt16LittleEndian(b.AsSpan(22), (short)channels);
        BinaryPrimitives.WriteInt32LittleEndian(b.AsSpan(24), sampleRate);
        BinaryPrimitives.WriteInt32LittleEndian(b.AsSpan(28), sampleRate * channels * 2);
        BinaryPrimitives.WriteInt16LittleEndian(b.AsSpan(32), (short)(channels * 2));
        BinaryPrimitives.WriteInt16LittleEndian(b.AsSpan(34), 16);
        "data"u8.CopyTo(b.AsSpan(36));
        BinaryPrimitives.WriteInt32LittleEndian(b.AsSpan(40), dataBytes);
        for (int i = 0; i < samples.Length; i++)
        {
            // NaN and both infinities become silence; finite values outside the range are clamped
            // so the cast to short cannot overflow. Full scale is 32767 either way, so -1 gives
            // -32767.
            float s = float.IsFinite(samples[i]) ? Math.Clamp(samples[i], -1f, 1f) : 0f;
            BinaryPrimitives.WriteInt16LittleEndian(b.AsSpan(44 + i * 2), (short)MathF.Round(s * 32767f));
        }
        return b;
    }
}
