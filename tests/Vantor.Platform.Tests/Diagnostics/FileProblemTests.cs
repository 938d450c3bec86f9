/*
 * Checks that a text file is either read in full or refused with a plain reason, and that system
 * exceptions are turned into such reasons. Paths are made in a temporary folder that each test
 * instance owns and disposes of. TryReadText is tried on real files and folders, while Describe is
 * given hand-made exceptions.
 */
using Vantor.Platform.Tests.Services;

namespace Vantor.Platform.Tests.Diagnostics;

public class FileProblemTests : IDisposable
{
    private readonly TempFolder _dir = new();

    public void Dispose()
    {
        _dir.Dispose();
        GC.SuppressFinalize(this);
    }

    /// <summary>
    /// Shared test data is static and cannot see the instance's folder, so it names a kind of path
    /// and the test builds the path itself.
    /// </summary>
    public static TheoryData<string, string> Unreadable => new()
    {
        { "folder", "it is a folder, not a file" },
        { "missing", "there is no such file" },
        { "missing-folder", "its folder does not exist" },
        { "empty", "no file name was given" },
        { "blank", "no file name was given" },
        { "too-large", "it is larger than 16 MB" },
    };

    [Theory]
    [MemberData(nameof(Unreadable))]
    public void A_file_that_cannot_be_read_gets_the_reason_in_plain_words(string kind, string problem)
    {
        var path = kind switch
        {
            "folder" => _dir.Path,
            "missing" => _dir.File("nope.txt"),
            "missing-folder" => Path.Combine(_dir.Path, "none", "nope.txt"),
            "empty" => "",
            "blank" => "  ",
            _ => Large(),
        };
        Assert.False(FileProblem.TryReadText(path, out var text, out var said));
        Assert.Equal(problem, said);
        // A failed read gives empty text, not null, so only the return value tells it from an
        // empty file.
        Assert.Equal("", text);
    }

    /// <summary>
    /// Setting the length makes a file one byte over the limit without writing its content. The
    /// stream is closed on return, before the read is tried.
    /// </summary>
    private string Large()
    {
        var path = _dir.File("large.txt");
        using var f = File.Create(path);
        f.SetLength(FileProblem.MaxTextBytes + 1L);
        return path;
    }

    /// <summary>
    /// An empty file counts as readable and gives empty text.
    /// </summary>
    [Theory]
    [InlineData(new byte[] { 0x68, 0x69 }, "hi")]
    [InlineData(new byte[] { 0xEF, 0xBB, 0xBF, 0x68, 0x69 }, "hi")] // a byte-order mark is not part of the text
    [InlineData(new byte[] { 0xE3, 0x81, 0x82 }, "あ")]
    [InlineData(new byte[0], "")]
    public void A_readable_file_gives_its_text(byte[] bytes, string expected)
    {
        var path = _dir.File("text.txt");
        File.WriteAllBytes(path, bytes);
        // The reason is passed as the assertion message, so a failed read says why.
        Assert.True(FileProblem.TryReadText(path, out var text, out var problem), problem);
        Assert.Equal(expected, text);
    }

    // The permission case cannot be made for root, which reads anything; the words are checked on the exception.
    [Theory]
    [InlineData(FileAccess.Read, "there is no permission to read it")]
    [InlineData(FileAccess.Write, "there is no permission to write there")]
    public void No_permission_is_said_for_the_access_asked(FileAccess access, string expected) =>
        Assert.Equal(expected, FileProblem.Describe(new UnauthorizedAccessException("Access to the path '/x' is denied."), "/x", access));

    /// <summary>
    /// Errors without wording of their own pass through: only the closing full stop is removed, and
    /// the path is not added.
    /// </summary>
    [Fact]
    public void Another_system_error_keeps_the_systems_words_without_a_final_stop() =>
        Assert.Equal("No space left on device", FileProblem.Describe(new IOException("No space left on device."), _dir.File("x")));
}
