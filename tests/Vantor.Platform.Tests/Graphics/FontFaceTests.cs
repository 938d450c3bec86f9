using System.Buffers.Binary;

namespace Vantor.Platform.Tests.Graphics;

public class FontFaceTests
{
    /// <summary>A face with one table, a format-4 character map of three segments: 'A'..'C' by delta, U+3042..U+3044
    /// through the glyph array (U+3043 has no glyph), and the closing 0xFFFF segment.</summary>
    private static byte[] Format4Face()
    {
        ushort[] ends = [0x43, 0x3044, 0xFFFF], starts = [0x41, 0x3042, 0xFFFF];
        short[] deltas = [-0x40, 0, 1];
        int segs = ends.Length;
        var sub = new List<byte>();
        void U16(int v) { sub.Add((byte)(v >> 8)); sub.Add((byte)v); }
        U16(4); U16(0); U16(0); U16(segs * 2); U16(0); U16(0); U16(0);
        foreach (var e in ends) U16(e);
        U16(0);
        foreach (var s in starts) U16(s);
        foreach (var d in deltas) U16((ushort)d);
        // idRangeOffset: only the middle segment uses the glyph array, which follows the offsets.
        U16(0); U16(4); U16(0);
        U16(7); U16(0); U16(9);
        BinaryPrimitives.WriteUInt16BigEndian(System.Runtime.InteropServices.CollectionsMarshal.AsSpan(sub).Slice(2, 2), (ushort)sub.Count);

        var cmap = new List<byte> { 0, 0, 0, 1, 0, 3, 0, 1, 0, 0, 0, 12 };
        cmap.AddRange(sub);
        var file = new List<byte> { 0x4F, 0x54, 0x54, 0x4F, 0, 1, 0, 0, 0, 0, 0, 0 };
        file.AddRange("cmap"u8.ToArray());
        file.AddRange(new byte[4]);
        int offset = 12 + 16;
        file.AddRange([(byte)(offset >> 24), (byte)(offset >> 16), (byte)(offset >> 8), (byte)offset]);
        file.AddRange([0, 0, (byte)(cmap.Count >> 8), (byte)cmap.Count]);
        file.AddRange(cmap);
        return file.ToArray();
    }

    [Fact]
    public void A_basic_plane_map_gives_delta_and_glyph_array_segments()
    {
        var set = FontFace.ReadCodepoints(Format4Face());
        Assert.Equal(new[] { 0x41, 0x42, 0x43, 0x3042, 0x3044 }, set.OrderBy(c => c));
    }

    [Theory]
    [InlineData("vantor-kr.otf", 0xD0ED, true)]    // 탭
    [InlineData("vantor-kr.otf", 0x9F98, false)]   // 龘: no game text uses it, so no subset keeps it
    [InlineData("vantor-jp.otf", 0x3042, true)]
    [InlineData("vantor-en.otf", 0x00E9, true)]    // é
    public void The_shipped_faces_report_what_they_hold(string file, int codepoint, bool present)
    {
        var path = Path.Combine(AppContext.BaseDirectory, "..", "..", "..", "..", "..", "content", "fonts", file);
        Assert.Equal(present, FontFace.ReadCodepoints(File.ReadAllBytes(path)).Contains(codepoint));
    }
}
