using System.Numerics;

namespace Vantor.Platform;

/// <summary>Nine-way alignment of text and of children in a layout group.</summary>
public enum TextAnchor { UpperLeft, UpperCenter, UpperRight, MiddleLeft, MiddleCenter, MiddleRight, LowerLeft, LowerCenter, LowerRight }

internal static class Anchors
{
    /// <summary>0 left, 0.5 centre, 1 right.</summary>
    public static float Horizontal(TextAnchor a) => ((int)a % 3) * 0.5f;
    /// <summary>0 top, 0.5 middle, 1 bottom (measured downwards from the top edge).</summary>
    public static float FromTop(TextAnchor a) => ((int)a / 3) * 0.5f;
}

/// <summary>Something that reports a preferred size to layout groups and fitters.</summary>
public interface ILayoutContent
{
    /// <summary>Preferred width, and preferred height when laid out at <paramref name="width"/> (infinite: unconstrained).</summary>
    Vector2 GetPreferredSize(float width);
}

/// <summary>Something that arranges the children of its node during the layout pass.</summary>
public interface ILayoutArranger
{
    void Arrange(Rect inner);
}

/// <summary>Something that sets its own node's size before the node is placed (fitters).</summary>
public interface ILayoutSelfSizer
{
    void Fit(UiRect rect, Vector2 parentSize);
}

/// <summary>Something that clips its node's children to its rectangle.</summary>
public interface IUiClipper
{
    bool ClipsChildren { get; }
}

/// <summary>The layout pass, preferred sizes, and the draw and hit-test walks of a canvas tree.</summary>
internal static class UiLayout
{
    public static readonly IGraphics FallbackMeasurer = new NullGraphics();

    public static void LayoutNode(Node node, Rect parent, Vector2 scale, Vector2 offset, Canvas owner, bool isCanvasRoot = false)
    {
        if (!node.ActiveSelf) return;
        var r = node.GetComponent<UiRect>();
        Rect own = parent;
        Vector2 cs = scale, co = offset;
        if (r != null)
        {
            if (isCanvasRoot)
            {
                r.canvas = owner;
                r.SetByLayout(Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero);
                r.local = parent;
                r.frameScale = Vector2.One;
                r.frameOffset = Vector2.Zero;
            }
            else
            {
                foreach (var c in node.components)
                    if (c is ILayoutSelfSizer fit && c.Enabled) fit.Fit(r, parent.Size);
                r.Place(parent, scale, offset, owner);
                (cs, co) = r.ChildFrame();
            }
            own = r.local;
        }
        foreach (var c in node.components)
            if (c is ILayoutArranger arr && c.Enabled) arr.Arrange(own);
        for (int i = 0; i < node.ChildCount; i++)
            LayoutNode(node.GetChild(i), own, cs, co, owner);
    }

    /// <summary>Preferred size of a node: explicit values on its rect, else its arranger or content, else its size.</summary>
    public static Vector2 Preferred(Node node, float width, Vector2 parentSize)
    {
        var r = node.GetComponent<UiRect>();
        Vector2 current = r == null ? Vector2.Zero : CurrentSize(r, parentSize);
        ILayoutContent? content = null;
        foreach (var c in node.components)
            if (c is ILayoutContent lc && c.Enabled && c is ILayoutArranger) { content = lc; break; }
        if (content == null)
            foreach (var c in node.components)
                if (c is ILayoutContent lc && c.Enabled) { content = lc; break; }
        float pw = r != null && r.PreferredWidth >= 0 ? r.PreferredWidth : float.NaN;
        float w = !float.IsNaN(pw) ? pw : float.IsFinite(width) ? width : float.PositiveInfinity;
        var p = content?.GetPreferredSize(w) ?? current;
        float outW = !float.IsNaN(pw) ? pw : content != null ? p.X : current.X;
        float outH = r != null && r.PreferredHeight >= 0 ? r.PreferredHeight : content != null ? p.Y : current.Y;
        return new Vector2(outW, outH);
    }

    /// <summary>The size the rect would get in a parent of this size with its current fields.</summary>
    public static Vector2 CurrentSize(UiRect r, Vector2 parentSize) => (r.AnchorMax - r.AnchorMin) * parentSize + r.SizeDelta;

    /// <summary>Product of the canvas group alphas from this node up to the root canvas.</summary>
    public static float InheritedAlpha(Node? node)
    {
        float a = 1f;
        for (var n = node; n != null; n = n.Parent)
            foreach (var c in n.components)
                if (c is CanvasGroup g && g.Enabled) a *= Math.Clamp(g.Alpha, 0f, 1f);
        return a;
    }

    private static bool SkipNested(Node node, bool isStart)
    {
        if (isStart) return false;
        var c = node.GetComponent<Canvas>();
        return c != null && c.Enabled && c.OverrideSorting;
    }

    public static void DrawNode(Node node, IGraphics g, Canvas canvas, float alpha, bool isStart = false)
    {
        if (!node.ActiveSelf || SkipNested(node, isStart)) return;
        foreach (var c in node.components)
            if (c is CanvasGroup group && group.Enabled) alpha *= Math.Clamp(group.Alpha, 0f, 1f);
        if (alpha <= 0f) return;
        foreach (var c in node.components)
        {
            if (c is not UiGraphic gfx || !gfx.Enabled || gfx.IsDestroyed) continue;
            try { gfx.Draw(g, canvas, alpha); }
            catch (Exception e) { Log.Exception(e, $"draw {gfx.GetType().Name} on '{node.Name}'"); }
        }
        bool clip = false;
        var rect = node.GetComponent<UiRect>();
        if (rect != null)
            foreach (var c in node.components)
                if (c is IUiClipper cl && c.Enabled && cl.ClipsChildren) { clip = true; break; }
        if (clip) g.PushClip(rect!.ScreenRect);
        for (int i = 0; i < node.ChildCount; i++) DrawNode(node.GetChild(i), g, canvas, alpha);
        if (clip) g.PopClip();
    }

    /// <summary>What the pointer hits, in draw order: the last entry written wins.</summary>
    public struct Hit
    {
        public UiGraphic? Target;
        public bool Interactable;
    }

    public static void HitNode(Node node, Vector2 screen, bool interactable, ref Hit hit, bool isStart = false)
    {
        if (!node.ActiveSelf || SkipNested(node, isStart)) return;
        foreach (var c in node.components)
        {
            if (c is not CanvasGroup group || !group.Enabled) continue;
            if (!group.BlocksInput) return;
            if (!group.Interactable) interactable = false;
        }
        var rect = node.GetComponent<UiRect>();
        if (rect != null)
        {
            foreach (var c in node.components)
            {
                if (c is not UiGraphic gfx || !gfx.Enabled || gfx.IsDestroyed || !gfx.RaycastTarget) continue;
                if (rect.ScreenRect.Contains(screen)) { hit.Target = gfx; hit.Interactable = interactable; }
                break;
            }
            foreach (var c in node.components)
                if (c is IUiClipper cl && c.Enabled && cl.ClipsChildren && !rect.ScreenRect.Contains(screen)) return;
        }
        for (int i = 0; i < node.ChildCount; i++) HitNode(node.GetChild(i), screen, interactable, ref hit);
    }

    /// <summary>Whether the canvas groups above allow interaction.</summary>
    public static bool GroupsInteractable(Node? node)
    {
        for (var n = node; n != null; n = n.Parent)
            foreach (var c in n.components)
                if (c is CanvasGroup g && g.Enabled && !g.Interactable) return false;
        return true;
    }
}
