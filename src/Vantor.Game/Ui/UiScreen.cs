using Vantor.Platform;

namespace Vantor.Game.Ui;

/// <summary>
/// What is on screen, read the way a tester reads it: the visible labels in drawing order (canvases by sorting
/// order, then the tree), and the pressable controls with the text they carry.
/// </summary>
public static class UiScreen
{
    /// <summary>Canvases that draw on their own, in drawing order.</summary>
    public static List<Canvas> Layers() =>
        Node.FindAll<Canvas>().Where(c => c.IsActiveAndEnabled && (c.IsRoot || c.OverrideSorting))
            .Select((c, i) => (c, i)).OrderBy(p => p.c.SortingOrder).ThenBy(p => p.i).Select(p => p.c).ToList();

    /// <summary>Every visible label, in drawing order. A page's labels do not count while an opaque page that has
    /// slid fully in lies over it.</summary>
    public static List<Label> VisibleLabels()
    {
        var found = new List<(Label label, UIPage? page)>();
        var pages = new List<UIPage>();
        foreach (var layer in Layers()) Collect(layer.Node, layer, null, found, pages);
        var covered = new HashSet<UIPage>();
        for (int i = 0; i < pages.Count; i++)
            for (int j = i + 1; j < pages.Count; j++)
                if (Covers(pages[j])) { covered.Add(pages[i]); break; }
        return found.Where(f => f.page == null || !covered.Contains(f.page)).Select(f => f.label).ToList();
    }

    private static bool Covers(UIPage page) =>
        !page.isClosing && page.Rect.AnchorMin.X == 0f && page.GetComponent<Image>() is { Enabled: true } bg && bg.Color.A >= 0.99f;

    private static void Collect(Node node, Canvas layer, UIPage? page, List<(Label, UIPage?)> list, List<UIPage> pages)
    {
        if (!node.ActiveInHierarchy) return;
        if (node != layer.Node && node.GetComponent<Canvas>() is { OverrideSorting: true, Enabled: true }) return;
        if (node.GetComponent<CanvasGroup>() is { Alpha: <= 0f }) return;
        if (node.GetComponent<UIPage>() is { } own) { page = own; pages.Add(own); }
        if (node.GetComponent<Label>() is { Enabled: true } label && label.PlainText.Length > 0 && label.Color.A > 0f && OnScreen(label.Rect))
            list.Add((label, page));
        foreach (var child in node.Children) Collect(child, layer, page, list, pages);
    }

    private static bool OnScreen(UiRect rect)
    {
        var r = rect.ScreenRect;
        var size = rect.Canvas?.ScreenSize ?? new System.Numerics.Vector2(1920, 1080);
        return r.Width > 0 && r.Height > 0 && r.X < size.X && r.X + r.Width > 0 && r.Y < size.Y && r.Y + r.Height > 0;
    }

    public static List<string> VisibleTexts() => VisibleLabels().Select(l => l.PlainText).ToList();

    /// <summary>The topmost pressable control whose label reads <paramref name="text"/>: one that a tap at its
    /// centre reaches (nothing covers it, a dialog's overlay included), the last such in drawing order.</summary>
    public static Selectable? FindPressable(string text)
    {
        var input = UiInput.For(Engine.Current);
        Selectable? found = null;
        foreach (var label in VisibleLabels())
        {
            if (label.PlainText != text) continue;
            var control = label.Node.GetComponentInParent<Selectable>();
            if (control == null || !control.IsActiveAndEnabled || !control.IsInteractable) continue;
            var hit = input.Raycast(control.GetComponent<UiRect>()!.ScreenRect.Center, out bool interactable);
            if (hit == null || !interactable || !control.Node.IsAncestorOf(hit.Node) && hit.Node != control.Node) continue;
            found = control;
        }
        return found;
    }
}
