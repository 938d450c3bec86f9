using System.Numerics;

namespace Vantor.Platform;

/// <summary>Children one after another along an axis, with spacing; optionally sized by the group.</summary>
public abstract class LinearLayout : LayoutGroup
{
    public float Spacing;
    /// <summary>The group sets the children's widths / heights (to their preferred size, or the free space when forced).</summary>
    public bool ControlChildWidth, ControlChildHeight;
    /// <summary>Children share the free space along this axis (with control: they are stretched; without: spread).</summary>
    public bool ChildForceExpandWidth, ChildForceExpandHeight;

    protected abstract int Axis { get; }   // 0: horizontal, 1: vertical

    private static float Get(Vector2 v, int axis) => axis == 0 ? v.X : v.Y;
    private static Vector2 Make(int axis, float main, float cross) => axis == 0 ? new Vector2(main, cross) : new Vector2(cross, main);

    private Vector2 ChildSize(UiRect c, Vector2 innerSize, Vector2 parentSize)
    {
        bool ctrlW = ControlChildWidth, ctrlH = ControlChildHeight;
        var current = UiLayout.CurrentSize(c, parentSize);
        float w = current.X, h = current.Y;
        if (ctrlW)
        {
            bool stretch = Axis == 1 && ChildForceExpandWidth;
            w = stretch ? innerSize.X : UiLayout.Preferred(c.Node, float.PositiveInfinity, parentSize).X;
            if (Axis == 1 && !stretch) w = MathF.Min(w, innerSize.X);
        }
        if (ctrlH)
        {
            bool stretch = Axis == 0 && ChildForceExpandHeight;
            h = stretch ? innerSize.Y : UiLayout.Preferred(c.Node, w, parentSize).Y;
        }
        return new Vector2(w, h);
    }

    public override void Arrange(Rect inner)
    {
        var children = LayoutChildren(_arranged);
        var size = inner.Size;
        var innerSize = new Vector2(size.X - Padding.Left - Padding.Right, size.Y - Padding.Top - Padding.Bottom);
        var sizes = _sizes;
        sizes.Clear();
        int axis = Axis;
        double sum = 0;   // as the sum of floats has always been taken
        foreach (var c in children)
        {
            var s = ChildSize(c, innerSize, size);
            sizes.Add(s);
            sum += Get(s, axis);
        }
        float used = (float)sum + Spacing * Math.Max(0, children.Count - 1);
        float free = Get(innerSize, axis) - used;
        bool expand = axis == 0 ? ChildForceExpandWidth : ChildForceExpandHeight;
        bool control = axis == 0 ? ControlChildWidth : ControlChildHeight;
        float extraEach = 0, gapExtra = 0;
        if (expand && free > 0 && children.Count > 0)
        {
            if (control) extraEach = free / children.Count;
            else gapExtra = children.Count > 1 ? free / (children.Count - 1) : 0;
            free = control || children.Count > 1 ? 0 : free;
        }
        float alignMain = axis == 0 ? Anchors.Horizontal(ChildAlignment) : Anchors.FromTop(ChildAlignment);
        float alignCross = axis == 0 ? Anchors.FromTop(ChildAlignment) : Anchors.Horizontal(ChildAlignment);
        float pos = Math.Max(0, free) * alignMain;
        for (int i = 0; i < children.Count; i++)
        {
            var s = sizes[i];
            float main = Get(s, axis) + extraEach;
            float cross = Get(s, 1 - axis);
            float crossFree = Get(innerSize, 1 - axis) - cross;
            float crossPos = crossFree * alignCross;
            var childSize = Make(axis, main, cross);
            var at = Make(axis, pos, crossPos);
            PlaceChild(children[i], inner, Padding.Left + at.X, Padding.Top + at.Y, childSize);
            pos += main + Spacing + gapExtra;
        }
    }

    // Kept between layouts (the HUD's canvas lays itself out every frame); one pair for placing, one list for
    // measuring, as a child's measure may come while this group places.
    [CloneIgnore] private readonly List<UiRect> _arranged = new(), _measured = new();
    [CloneIgnore] private readonly List<Vector2> _sizes = new();

    public override Vector2 GetPreferredSize(float width)
    {
        var children = LayoutChildren(_measured);
        float innerW = float.IsFinite(width) ? width - Padding.Left - Padding.Right : float.PositiveInfinity;
        float main = 0, cross = 0;
        var parentSize = GetComponent<UiRect>()?.Size ?? Vector2.Zero;
        foreach (var c in children)
        {
            bool ctrlW = ControlChildWidth, ctrlH = ControlChildHeight;
            var current = UiLayout.CurrentSize(c, parentSize);
            float w = ctrlW ? UiLayout.Preferred(c.Node, float.PositiveInfinity, parentSize).X : current.X;
            if (Axis == 1 && ctrlW && float.IsFinite(innerW)) w = ChildForceExpandWidth ? innerW : MathF.Min(w, innerW);
            float h = ctrlH ? UiLayout.Preferred(c.Node, w, parentSize).Y : current.Y;
            var s = new Vector2(w, h);
            main += Get(s, Axis);
            cross = MathF.Max(cross, Get(s, 1 - Axis));
        }
        main += Spacing * Math.Max(0, children.Count - 1);
        var total = Make(Axis, main, cross);
        return total + new Vector2(Padding.Left + Padding.Right, Padding.Top + Padding.Bottom);
    }
}

/// <summary>Children stacked from the top down.</summary>
public sealed class VerticalLayout : LinearLayout
{
    protected override int Axis => 1;
}

/// <summary>Children in a row from left to right.</summary>
public sealed class HorizontalLayout : LinearLayout
{
    protected override int Axis => 0;
}
