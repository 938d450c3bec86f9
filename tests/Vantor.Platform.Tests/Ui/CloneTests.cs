/*
 * Checks that cloning a template page redirects its internal references, so the copy's button,
 * toggles and group work with each other and leave the template unchanged. The single test builds
 * a template, clones it twice under the canvas, taps at window positions and compares the first
 * copy with the source.
 */
using System.Numerics;
using Vantor.Platform;

namespace Vantor.Platform.Tests.Ui;

public class CloneTests : UiTest
{
    private sealed class Counter : Behaviour
    {
        public int Clicks;
        public Button? Button;
        public void Hit() => Clicks++;
        /// <summary>
        /// Reads Button once, when the hook runs, so a field still null at that point leaves the
        /// counter unwired.
        /// </summary>
        protected internal override void OnCreate() { if (Button != null) Button.OnClick += Hit; }
    }

    [Fact]
    public void Cloned_template_page_keeps_its_wiring_inside_the_copy()
    {
        Canvas = MakeCanvas();
        var page = Node.CreateTemplate("Page");
        page.AddComponent<UiRect>().Stretch();
        var group = page.AddComponent<ToggleGroup>();
        var toggles = new List<Toggle>();
        for (int i = 0; i < 2; i++)
        {
            var t = Box(page, $"T{i}", 200 + 200 * i, 540, 100, 100);
            t.Node.AddComponent<Image>();
            var toggle = t.Node.AddComponent<Toggle>();
            toggle.Group = group;
            toggles.Add(toggle);
        }
        var b = Box(page, "Button", 960, 200, 200, 100);
        b.Node.AddComponent<Image>();
        var counter = page.AddComponent<Counter>();
        counter.Button = b.Node.AddComponent<Button>();

        var first = Node.Clone(page, Canvas.Node);
        Step();
        var second = Node.Clone(page, Canvas.Node);
        // Both copies cover the same area, so the second is switched off to let the taps reach the
        // first.
        second.SetActive(false);
        Step();

        // Box measures y up from the bottom and Tap measures it down from the top, so the button
        // at 200 is hit at 1080 - 200 = 880.
        Tap(960, 880);
        Tap(400, 540);
        var c = first.GetComponent<Counter>()!;
        Assert.Equal(1, c.Clicks);
        Assert.Equal(0, counter.Clicks);
        var copies = first.GetComponentsInChildren<Toggle>();
        Assert.Equal(new[] { false, true }, copies.Select(t => t.IsOn));
        Assert.Same(first.GetComponent<ToggleGroup>(), copies[0].Group);
        Assert.Equal(2, first.GetComponent<ToggleGroup>()!.Toggles.Count);
        Assert.All(toggles, t => Assert.False(t.IsOn));    // the template is untouched
    }
}
