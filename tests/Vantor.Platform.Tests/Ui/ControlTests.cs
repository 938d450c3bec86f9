/*
 * Drives toggles, toggle groups and sliders with simulated taps and drags, and checks their
 * values, visuals and change reports. Toggles and MakeSlider build the controls and append their
 * reports to _changes, which the assertions read. xUnit creates a new class instance for each test
 * case, so that list starts empty. Canvas has to be set before Toggles is called, while MakeSlider
 * sets it itself and also runs a first frame.
 */
using System.Numerics;
using Vantor.Platform;

namespace Vantor.Platform.Tests.Ui;

public class ControlTests : UiTest
{
    private readonly List<string> _changes = new();

    /// <summary>
    /// Toggle i is centred at x 200 + 200 * i, which is also where a tap must land. The listeners
    /// are attached before the caller runs a frame, so changes made at start are recorded too. A
    /// null group gives free-standing toggles.
    /// </summary>
    private List<Toggle> Toggles(ToggleGroup group, int count)
    {
        var list = new List<Toggle>();
        for (int i = 0; i < count; i++)
        {
            var r = Box(Canvas.Node, $"T{i}", 200 + 200 * i, 540, 100, 100);
            r.Node.AddComponent<Image>();
            var check = Box(r.Node, "Check", 50, 50, 40, 40).Node.AddComponent<Image>();
            var t = r.Node.AddComponent<Toggle>();
            t.Checkmark = check;
            t.Group = group;
            // A for loop shares one variable between its passes, so the lambda needs this copy;
            // capturing i would make each report carry the final count.
            int index = i;
            t.OnValueChanged += on => _changes.Add($"{index}:{(on ? "on" : "off")}");
            list.Add(t);
        }
        return list;
    }

    private static string States(List<Toggle> ts) => string.Concat(ts.Select(t => t.IsOn ? "1" : "0"));

    // Taps on toggles by index (window x = 200 + 200 i); expected on/off states after all taps.
    [Theory]
    [InlineData(false, "", "100")]              // without switch-off the first one is turned on at start
    [InlineData(false, "1", "010")]
    [InlineData(false, "1,2", "001")]
    [InlineData(false, "1,1", "010")]           // tapping the one that is on keeps it on
    [InlineData(true, "", "000")]
    [InlineData(true, "2", "001")]
    [InlineData(true, "2,2", "000")]            // switch-off allowed: the tap turns it off
    [InlineData(true, "0,2,1", "010")]
    public void Toggle_group_keeps_one_on(bool allowSwitchOff, string taps, string expected)
    {
        Canvas = MakeCanvas();
        var group = Canvas.Node.CreateChild("Group").AddComponent<ToggleGroup>();
        group.AllowSwitchOff = allowSwitchOff;
        var toggles = Toggles(group, 3);
        // The first frame has to run before the taps, because the group picks its initial toggle
        // at start: with no taps and switch-off denied, "100" is still expected.
        Step();
        foreach (var tap in taps.Split(',', StringSplitOptions.RemoveEmptyEntries))
        {
            Tap(200 + 200 * int.Parse(tap), 540);
        }
        Assert.Equal(expected, States(toggles));
        Assert.Equal(expected.Select(c => c == '1').ToArray(), toggles.Select(t => t.Checkmark!.Enabled).ToArray());
        Assert.True(toggles.Count(t => t.IsOn) <= 1);
    }

    [Fact]
    public void Switching_in_a_group_reports_both_changes()
    {
        Canvas = MakeCanvas();
        var group = Canvas.Node.CreateChild("Group").AddComponent<ToggleGroup>();
        var toggles = Toggles(group, 3);
        Step();
        // Drops what the first frame reported, so that only the two changes caused by the tap are
        // compared.
        _changes.Clear();
        Tap(400, 540);
        Assert.Equal(new[] { "0:off", "1:on" }.OrderBy(x => x), _changes.OrderBy(x => x));
        toggles[2].SetIsOnWithoutNotify(true);
        Assert.Equal("001", States(toggles));
        Assert.Equal(3, _changes.Count);    // toggle 1 going off is reported, toggle 2's own change is not
    }

    [Fact]
    public void Toggle_without_a_group_flips_and_set_all_off_clears_a_group()
    {
        Canvas = MakeCanvas();
        var group = Canvas.Node.CreateChild("Group").AddComponent<ToggleGroup>();
        var toggles = Toggles(group, 2);
        var free = Toggles(null!, 1)[0];
        // Built with index 0, this toggle would lie over the group's first one at x 200, so it is
        // moved clear of both.
        free.Node.GetComponent<UiRect>()!.AnchoredPosition = new Vector2(1500, 540);
        Step();
        Tap(1500, 540);
        Assert.True(free.IsOn);
        Tap(1500, 540);
        Assert.False(free.IsOn);
        group.SetAllTogglesOff();
        Assert.Equal("00", States(toggles));
    }

    private Slider MakeSlider(float min, float max, bool whole, SliderDirection dir = SliderDirection.LeftToRight)
    {
        Canvas = MakeCanvas();
        var r = Box(Canvas.Node, "Slider", 960, 540, 800, 100);   // window x 560..1360, y 490..590
        r.Node.AddComponent<Image>();
        var fill = Box(r.Node, "Fill", 0, 0, 0, 0);
        // With no size of its own, the fill gets its extent from its anchors alone, and the slider
        // moves those with its value.
        fill.SizeDelta = Vector2.Zero;
        var s = r.Node.AddComponent<Slider>();
        s.Direction = dir;
        s.FillRect = fill;
        s.MinValue = min;
        s.MaxValue = max;
        s.WholeNumbers = whole;
        // The invariant culture keeps the decimal point the same whatever the machine's locale, so
        // reports can be compared as text.
        s.OnValueChanged += v => _changes.Add(v.ToString("0.###", System.Globalization.CultureInfo.InvariantCulture));
        Step();
        return s;
    }

    [Theory]
    [InlineData(0f, 1f, false, 760f, 1160f, 0.75f)]
    [InlineData(0f, 10f, true, 560f, 1000f, 6f)]       // 5.5 rounds to the even 6
    [InlineData(0f, 10f, true, 600f, 2000f, 10f)]      // past the end: clamped
    [InlineData(-5f, 5f, false, 960f, 100f, -5f)]
    public void Slider_follows_press_and_drag(float min, float max, bool whole, float pressX, float dragX, float expected)
    {
        // The value is the share of the width from x 560: a drag to 1160 gives 600 / 800 = 0.75,
        // and one to 100 is held at the minimum, -5. The 20 pixels of vertical movement do not
        // count on a horizontal slider.
        var s = MakeSlider(min, max, whole);
        Drag(new Vector2(pressX, 540), new Vector2(dragX, 520));
        Assert.Equal(expected, s.Value, 4);
        Assert.Equal(s.NormalizedValue, s.FillRect!.AnchorMax.X, 4);
    }

    [Theory]
    [InlineData(SliderDirection.RightToLeft, 660f, 540f, 0.875f)]
    [InlineData(SliderDirection.BottomToTop, 960f, 515f, 0.75f)]
    [InlineData(SliderDirection.TopToBottom, 960f, 515f, 0.25f)]
    public void Slider_direction_sets_where_the_minimum_is(SliderDirection dir, float x, float y, float expected)
    {
        // A right-to-left slider measures from the right edge, so x 660 gives (1360 - 660) / 800 =
        // 0.875. For the vertical ones, y 515 lies 75 of 100 pixels above the bottom edge: 0.75
        // going up, 0.25 going down.
        var s = MakeSlider(0, 1, false, dir);
        Tap(x, y);
        Assert.Equal(expected, s.Value, 4);
    }

    [Fact]
    public void Slider_press_reports_the_value_once_and_ignores_a_disabled_slider()
    {
        var s = MakeSlider(0, 4, true);
        // This is 200 / 800 of the range 0 to 4, so 1. Press and release at the same point must
        // add a single report.
        Tap(760, 540);
        Assert.Equal(new[] { "1" }, _changes);
        s.Interactable = false;
        Tap(1360, 540);
        Assert.Equal(1, s.Value);
    }
}
