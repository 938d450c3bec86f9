/*
 * Checks the helpers of Utility that reach the platform or the interface: saving screenshots,
 * sharing, toasts and the pressable state of buttons. Each test calls a helper directly, advances
 * frames with Step where the effect needs time, and reads the result from the disk, the toast
 * overlay, the button or the log. A frame is a sixtieth of a second, so the frame counts stand for
 * exact times.
 */
using Vantor.Platform;

namespace Vantor.Game.Tests.Services;

public class ScreenshotTests : PlatformTest
{
    /// <summary>
    /// Only the start of a picture file: the tests look at names and existence, not at the content.
    /// </summary>
    private static readonly byte[] Png = [0x89, (byte)'P', (byte)'N', (byte)'G'];
    private string Shots => Path.Combine(DataFolder, Utility.ScreenshotFolder);

    /// <summary>
    /// On a twelve-hour clock both times would read 030405 and share one name; the hour has to be
    /// written as 03 and 15.
    /// </summary>
    [Fact]
    public void Screenshots_at_three_and_fifteen_hours_of_one_day_get_two_files()
    {
        var early = Utility.SaveScreenShot(Png, at: new DateTime(2026, 3, 1, 3, 4, 5));
        var late = Utility.SaveScreenShot(Png, at: new DateTime(2026, 3, 1, 15, 4, 5));

        Assert.Equal(Path.Combine(Shots, "20260301_030405.png"), early);
        Assert.Equal(Path.Combine(Shots, "20260301_150405.png"), late);
        Assert.Equal(2, Directory.GetFiles(Shots).Length);
    }

    [Fact]
    public void A_name_already_taken_gets_a_suffix_and_loses_nothing()
    {
        var at = new DateTime(2026, 3, 1, 15, 4, 5);
        // ToList runs the three saves here, once. Left lazy, they would run only when the names
        // are read, and again on each further reading.
        var paths = Enumerable.Range(0, 3).Select(_ => Utility.SaveScreenShot(Png, at: at)).ToList();
        // A name given by the caller is used as it is, without the time.
        Utility.SaveScreenShot(Png, "result");

        Assert.Equal(["20260301_150405.png", "20260301_150405_2.png", "20260301_150405_3.png"], paths.Select(Path.GetFileName));
        Assert.True(File.Exists(Path.Combine(Shots, "result.png")));
    }

    [Fact]
    public void Without_a_picture_or_a_writable_folder_nothing_is_written_and_it_is_said()
    {
        Assert.Null(Utility.SaveScreenShot(null));   // headless: nothing drawn to read
        // The second save has a picture but no usable folder, so the two nulls come from different
        // causes and each leaves its own warning.
        Block(Utility.ScreenshotFolder);
        Assert.Null(Utility.SaveScreenShot(Png));

        Assert.Equal(2, Logs.Warnings.Count());
        Assert.StartsWith("[Utility] SaveScreenShot: cannot write into", Logs.Warnings.Last());
    }

    /// <summary>
    /// Without a clipboard it keeps nothing and answers false, which is how the caller learns that
    /// the text was not copied.
    /// </summary>
    private sealed class FakeClipboard(bool present) : IClipboard
    {
        public readonly List<string> Texts = new();
        public bool SetText(string text) { if (present) Texts.Add(text); return present; }
    }

    [Theory]
    [InlineData(true, "lbl_share_saved_copied")]
    [InlineData(false, "lbl_share_saved")]
    public void Sharing_copies_the_text_where_there_is_a_clipboard_and_says_where_it_went(bool clipboard, string key)
    {
        var fake = new FakeClipboard(clipboard);
        GameServices.Set<IClipboard>(fake);

        Utility.ShareImage("/data/Screenshots/a.png", "I got 120 score in Vantor");
        Step();

        Assert.Equal(clipboard ? ["I got 120 score in Vantor"] : [], fake.Texts);
        Assert.Equal(key, ToastOverlay.Instance!.Current);   // no table here: the key shows
    }

    /// <summary>
    /// At 1 s the first toast still shows, at 2.67 s (160 frames) the second has taken over, and at
    /// 5.33 s (320 frames) nothing is left. Both are queued before any frame runs, so the second
    /// must not replace the first.
    /// </summary>
    [Fact]
    public void Toasts_show_one_after_the_other_for_their_time()
    {
        Utility.ShowToast("one");
        Utility.ShowToast("two");
        var toasts = ToastOverlay.Instance!;

        Step(60);
        Assert.Equal("one", toasts.Current);
        Step(100);
        Assert.Equal("two", toasts.Current);
        Step(160);
        Assert.Null(toasts.Current);
    }
}

public class ButtonStateTests : PlatformTest
{
    /// <summary>
    /// The group sits on the button's own node, because the helper is given only the button and has
    /// to reach the group from there.
    /// </summary>
    private static (Button button, CanvasGroup group) MakeButton()
    {
        var node = new Node("Button");
        node.AddComponent<UiRect>();
        return (node.AddComponent<Button>(), node.AddComponent<CanvasGroup>());
    }

    [Theory]
    [InlineData(false, false, 0.6f)]
    [InlineData(true, true, 1f)]
    public void The_pressable_state_sets_the_group_alpha(bool pressable, bool interactable, float alpha)
    {
        var (button, group) = MakeButton();

        Utility.SetButtonInteractable(button, pressable);

        Assert.Equal((interactable, alpha), (button.Interactable, group.Alpha));
    }

    [Fact]
    public void A_missing_button_is_logged()
    {
        // A null button must end in one logged error, not in an exception.
        Utility.SetButtonInteractable(null, true);

        Assert.Equal(["[Utility] Set button interactable: button not found."], Logs.Errors);
    }

    [Theory]
    [InlineData(true, true)]
    [InlineData(false, false)]
    public void Waiting_keeps_the_button_unpressable_for_its_time_then_the_condition_decides(bool condition, bool after)
    {
        var (button, _) = MakeButton();

        Utility.WaitToInteractive(button, condition: () => condition);
        // Locked at once, before any frame and even when the condition already holds.
        Assert.False(button.Interactable);
        Step(20);   // 0.33 s of the 0.4
        Assert.False(button.Interactable);
        // Thirty frames make 0.5 s, past the wait of 0.4; with a false condition the button stays
        // locked.
        Step(10);

        Assert.Equal(after, button.Interactable);
    }
}
