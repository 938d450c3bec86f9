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

    /// <summary>Every visible label, in drawing order.</summary>
    public static List<Label> VisibleLabels()
    {
        var list = new List<Label>();
        foreach (var layer in Layers()) Collect(layer.Node, layer, list);
        return list;
    }

    private static void Collect(Node node, Canvas layer, List<Label> list)
    {
        if (!node.ActiveInHierarchy) return;
        if (node != layer.Node && node.GetComponent<Canvas>() is { OverrideSorting: true, Enabled: true }) return;
        if (node.GetComponent<CanvasGroup>() is { Alpha: <= 0f }) return;
        if (node.GetComponent<Label>() is { Enabled: true } label && label.PlainText.Length > 0 && label.Color.A > 0f && OnScreen(label.Rect))
            list.Add(label);
        foreach (var child in node.Children) Collect(child, layer, list);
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
