/*
 * Computes positions and sizes for UI nodes in two ways: groups place their children, and fitters
 * resize their own node. A group collects its children through LayoutChildren, works out sizes and
 * offsets in Arrange, and writes them through PlaceChild. GetPreferredSize makes matching
 * measurements without moving anything, which lets a ContentSizeFitter on the same node size
 * itself from its group. Widths are settled before heights throughout, since a height may depend
 * on the width the content gets.
 */
using System.Numerics;

namespace Vantor.Platform;

/// <summary>Space kept free inside a layout group, in canvas units.</summary>
public record struct Padding(float Left, float Right, float Top, float Bottom)
{
    public static Padding All(float v) => new(v, v, v, v);
}

/// <summary>Arranges the active children of its node (those with a rect that do not ignore layout).</summary>
public abstract class LayoutGroup : Behaviour, ILayoutArranger, ILayoutContent
{
    public Padding Padding;
    public TextAnchor ChildAlignment = TextAnchor.UpperLeft;

    protected internal override void OnEnable() => UiState.Changed();
    protected internal override void OnDisable() => UiState.Changed();

    /// <summary>
    /// The order of Node.Children is the layout order. Arranging and measuring both use this
    /// filter, so a skipped child takes neither space nor spacing.
    /// </summary>
    protected List<UiRect> LayoutChildren()
    {
        var list = new List<UiRect>();
        foreach (var child in Node.Children)
        {
            if (!child.ActiveSelf || child.IsDestroyed) continue;
            var r = child.GetComponent<UiRect>();
            if (r != null && r.Enabled && !r.IgnoreLayout) list.Add(r);
        }
        return list;
    }

    /// <summary>Places a child by its top-left corner, measured from the inner rect's top-left (y down), at a size.</summary>
    protected static void PlaceChild(UiRect child, Rect inner, float x, float yDown, Vector2 size)
    {
        var pivot = child.Pivot;
        // Both anchors sit at the parent's top-left corner and y points up here, so the downward
        // offset is negated and the pivot's distance from the child's bottom edge is added back.
        // With yDown 10, height 20 and pivot 0.5 the result is -10 - 20 + 10 = -20, the child's
        // centre.
        var ap = new Vector2(x + size.X * pivot.X, -yDown - size.Y + size.Y * pivot.Y);
        child.SetByLayout(new Vector2(0, 1), new Vector2(0, 1), ap, size);
    }

    public abstract void Arrange(Rect inner);
    public abstract Vector2 GetPreferredSize(float width);
}

/// <summary>Children one after another along an axis, with spacing; optionally sized by the group.</summary>
public abstract class LinearLayout : LayoutGroup
{
    public float Spacing;
    /// <summary>The group sets the children's widths / heights (to their preferred size, or the free space when forced).</summary>
    public bool ControlChildWidth, ControlChildHeight;
    /// <summary>Children share the free space along this axis (with control: they are stretched; without: spread).</summary>
    public bool ChildForceExpandWidth, ChildForceExpandHeight;

    /// <summary>
    /// Must be 0 or 1, because the cross axis is computed as 1 - Axis.
    /// </summary>
    protected abstract int Axis { get; }   // 0: horizontal, 1: vertical

    private static float Get(Vector2 v, int axis) => axis == 0 ? v.X : v.Y;
    /// <summary>
    /// Inverse of Get: for axis 1, Make(1, 30, 80) gives the vector (80, 30), so the code below can
    /// work in main and cross terms for both directions.
    /// </summary>
    private static Vector2 Make(int axis, float main, float cross) => axis == 0 ? new Vector2(main, cross) : new Vector2(cross, main);

    /// <summary>
    /// Gives the size before free space is shared out. An axis the group does not control keeps the
    /// child's current size. Stretching happens here only across the layout direction; along it,
    /// Arrange adds the extra, since that depends on the sum over the children.
    /// </summary>
    private Vector2 ChildSize(UiRect c, Vector2 innerSize, Vector2 parentSize)
    {
        bool ctrlW = ControlChildWidth, ctrlH = ControlChildHeight;
        var current = UiLayout.CurrentSize(c, parentSize);
        float w = current.X, h = current.Y;
        if (ctrlW)
        {
            bool stretch = Axis == 1 && ChildForceExpandWidth;
            w = stretch ? innerSize.X : UiLayout.Preferred(c.Node, float.PositiveInfinity, parentSize).X;
            // A column limits a child to the inner width, so that wrapping text is measured below
            // at the width it will really have.
            if (Axis == 1 && !stretch) w = MathF.Min(w, innerSize.X);
        }
        if (ctrlH)
        {
            bool stretch = Axis == 0 && ChildForceExpandHeight;
            // Uses the width just chosen, so this step has to follow the width step.
            h = stretch ? innerSize.Y : UiLayout.Preferred(c.Node, w, parentSize).Y;
        }
        return new Vector2(w, h);
    }

    public override void Arrange(Rect inner)
    {
        var children = LayoutChildren();
        var size = inner.Size;
        var innerSize = new Vector2(size.X - Padding.Left - Padding.Right, size.Y - Padding.Top - Padding.Bottom);
        // ToList measures the children once, before the loop below starts to move and resize them.
        var sizes = children.Select(c => ChildSize(c, innerSize, size)).ToList();
        int axis = Axis;
        // Spacing lies only between children, hence one less than their count, and the Max keeps
        // an empty group at zero.
        float used = sizes.Sum(s => Get(s, axis)) + Spacing * Math.Max(0, children.Count - 1);
        float free = Get(innerSize, axis) - used;
        bool expand = axis == 0 ? ChildForceExpandWidth : ChildForceExpandHeight;
        bool control = axis == 0 ? ControlChildWidth : ControlChildHeight;
        float extraEach = 0, gapExtra = 0;
        // Shares out the leftover space. With inner width 300, three children of 60 and spacing
        // 10, 200 is used and 100 is free: controlled children grow by 33.3 each, while
        // uncontrolled ones keep their size and the two gaps grow by 50 each.
        if (expand && free > 0 && children.Count > 0)
        {
            if (control) extraEach = free / children.Count;
            else gapExtra = children.Count > 1 ? free / (children.Count - 1) : 0;
            // Space that has been shared must not also shift the start position. A lone
            // uncontrolled child has no gap to widen, so its free space stays available for
            // alignment.
            free = control || children.Count > 1 ? 0 : free;
        }
        float alignMain = axis == 0 ? Anchors.Horizontal(ChildAlignment) : Anchors.FromTop(ChildAlignment);
        float alignCross = axis == 0 ? Anchors.FromTop(ChildAlignment) : Anchors.Horizontal(ChildAlignment);
        // When the children need more than the inner size, free is negative; clamping it starts
        // them at the padding edge and lets them run over the far end.
        float pos = Math.Max(0, free) * alignMain;
        for (int i = 0; i < children.Count; i++)
        {
            var s = sizes[i];
            float main = Get(s, axis) + extraEach;
            float cross = Get(s, 1 - axis);
            // This is not clamped, so a child larger than the inner size overflows on the side its
            // alignment leaves open, or equally on both when centred.
            float crossFree = Get(innerSize, 1 - axis) - cross;
            float crossPos = crossFree * alignCross;
            var childSize = Make(axis, main, cross);
            var at = Make(axis, pos, crossPos);
            PlaceChild(children[i], inner, Padding.Left + at.X, Padding.Top + at.Y, childSize);
            pos += main + Spacing + gapExtra;
        }
    }

    /// <summary>
    /// Sums sizes along the axis and takes the largest across it: a column of 80x20 and 120x30 with
    /// spacing 5 needs 120x55 plus padding. An infinite width means no limit.
    /// </summary>
    public override Vector2 GetPreferredSize(float width)
    {
        var children = LayoutChildren();
        float innerW = float.IsFinite(width) ? width - Padding.Left - Padding.Right : float.PositiveInfinity;
        float main = 0, cross = 0;
        var parentSize = GetComponent<UiRect>()?.Size ?? Vector2.Zero;
        foreach (var c in children)
        {
            bool ctrlW = ControlChildWidth, ctrlH = ControlChildHeight;
            var current = UiLayout.CurrentSize(c, parentSize);
            float w = ctrlW ? UiLayout.Preferred(c.Node, float.PositiveInfinity, parentSize).X : current.X;
            // Applies the same width rule as ChildSize, so that the heights of a column are
            // measured at the widths Arrange will assign.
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

public enum GridConstraint { Flexible, FixedColumnCount, FixedRowCount }

/// <summary>Children in cells of one size, row by row from the top-left corner.</summary>
public sealed class GridLayout : LayoutGroup
{
    public Vector2 CellSize = new(100, 100);
    public Vector2 Spacing;
    public GridConstraint Constraint;
    public int ConstraintCount = 2;

    /// <summary>
    /// Columns are decided first and rows follow from them, so 7 children in 3 columns take 3 rows.
    /// No children gives one column and no rows.
    /// </summary>
    private (int cols, int rows) Shape(int count, float innerWidth)
    {
        int cols;
        switch (Constraint)
        {
            case GridConstraint.FixedColumnCount: cols = Math.Max(1, ConstraintCount); break;
            case GridConstraint.FixedRowCount:
                cols = Math.Max(1, (int)Math.Ceiling(count / (double)Math.Max(1, ConstraintCount)));
                break;
            default:
                // A finite width takes as many columns as fit, and at least one even if the cell
                // is too wide. An infinite width gives no limit to fit against, so a roughly
                // square grid is used: 7 children give 3 columns.
                cols = float.IsFinite(innerWidth)
                    ? Math.Max(1, (int)MathF.Floor((innerWidth + Spacing.X + 1e-3f) / MathF.Max(CellSize.X + Spacing.X, 1e-3f)))
                    : Math.Max(1, (int)Math.Ceiling(Math.Sqrt(count)));
                break;
        }
        cols = Math.Max(1, Math.Min(cols, Math.Max(1, count)));
        int rows = count == 0 ? 0 : (int)Math.Ceiling(count / (double)cols);
        return (cols, rows);
    }

    public override void Arrange(Rect inner)
    {
        var children = LayoutChildren();
        var size = inner.Size;
        float innerW = size.X - Padding.Left - Padding.Right, innerH = size.Y - Padding.Top - Padding.Bottom;
        var (cols, rows) = Shape(children.Count, innerW);
        float blockW = cols * CellSize.X + (cols - 1) * Spacing.X;
        float blockH = rows * CellSize.Y + Math.Max(0, rows - 1) * Spacing.Y;
        // The block is aligned as a whole, so a short last row starts at the block's left edge.
        float x0 = Padding.Left + (innerW - blockW) * Anchors.Horizontal(ChildAlignment);
        float y0 = Padding.Top + (innerH - blockH) * Anchors.FromTop(ChildAlignment);
        for (int i = 0; i < children.Count; i++)
        {
            int col = i % cols, row = i / cols;
            PlaceChild(children[i], inner, x0 + col * (CellSize.X + Spacing.X), y0 + row * (CellSize.Y + Spacing.Y), CellSize);
        }
    }

    public override Vector2 GetPreferredSize(float width)
    {
        var children = LayoutChildren();
        float innerW = float.IsFinite(width) ? width - Padding.Left - Padding.Right : float.PositiveInfinity;
        var (cols, rows) = Shape(children.Count, innerW);
        float w = cols * CellSize.X + Math.Max(0, cols - 1) * Spacing.X;
        float h = rows * CellSize.Y + Math.Max(0, rows - 1) * Spacing.Y;
        return new Vector2(w + Padding.Left + Padding.Right, h + Padding.Top + Padding.Bottom);
    }
}

public enum FitMode { Unconstrained, PreferredSize }

/// <summary>Sizes its node to its preferred size (from its layout group, its label, or its image) on either axis.</summary>
public sealed class ContentSizeFitter : Behaviour, ILayoutSelfSizer
{
    public FitMode HorizontalFit, VerticalFit;

    protected internal override void OnEnable() => UiState.Changed();

    public void Fit(UiRect rect, Vector2 parentSize)
    {
        if (HorizontalFit == FitMode.Unconstrained && VerticalFit == FitMode.Unconstrained) return;
        // The part of the size that comes from the anchors spanning the parent. Actual size is
        // this box plus SizeDelta, so a wanted size is stored as size - box: anchors spanning a
        // parent of 200 with a preferred width of 150 give a delta of -50.
        var box = (rect.AnchorMax - rect.AnchorMin) * parentSize;
        var size = box + rect.SizeDelta;
        if (HorizontalFit == FitMode.PreferredSize)
            size.X = SelfPreferred(rect, float.PositiveInfinity).X;
        // Reads size.X after the horizontal fit, so the height matches the new width, or the
        // current one if that axis is unconstrained.
        if (VerticalFit == FitMode.PreferredSize)
            size.Y = SelfPreferred(rect, size.X).Y;
        rect.SetSizeDeltaByLayout(size - box);
    }

    private static Vector2 SelfPreferred(UiRect rect, float width)
    {
        // An enabled layout group wins over other content on the node, so a panel with both a
        // background image and a group is sized by its children, whatever the component order.
        foreach (var c in rect.Node.components)
            if (c is ILayoutArranger && c is ILayoutContent lc && c.Enabled) return lc.GetPreferredSize(width);
        foreach (var c in rect.Node.components)
            if (c is ILayoutContent lc && c.Enabled) return lc.GetPreferredSize(width);
        return rect.SizeDelta;
    }
}

public enum AspectMode { None, WidthControlsHeight, HeightControlsWidth, FitInParent, EnvelopeParent }

/// <summary>Keeps its node at a width-to-height ratio: from one side, or fitted inside / around the parent.</summary>
public sealed class AspectRatioFitter : Behaviour, ILayoutSelfSizer
{
    public AspectMode Mode = AspectMode.FitInParent;
    public float AspectRatio = 1f;

    protected internal override void OnEnable() => UiState.Changed();

    public void Fit(UiRect rect, Vector2 parentSize)
    {
        // Zero, negative, infinite and NaN ratios fall back to a square, which keeps the divisions
        // below finite.
        float ratio = AspectRatio > 0 && float.IsFinite(AspectRatio) ? AspectRatio : 1f;
        var box = (rect.AnchorMax - rect.AnchorMin) * parentSize;
        var size = box + rect.SizeDelta;
        switch (Mode)
        {
            case AspectMode.WidthControlsHeight:
                // Only the height delta changes. A width of 200 at ratio 2 gives height 100, less
                // whatever the anchors already contribute.
                rect.SetSizeDeltaByLayout(new Vector2(rect.SizeDelta.X, size.X / ratio - box.Y));
                break;
            case AspectMode.HeightControlsWidth:
                rect.SetSizeDeltaByLayout(new Vector2(size.Y * ratio - box.X, rect.SizeDelta.Y));
                break;
            case AspectMode.FitInParent:
            case AspectMode.EnvelopeParent:
            {
                // An empty parent has no usable ratio, so the rect is left as it is.
                if (parentSize.X <= 0 || parentSize.Y <= 0) return;
                bool parentWider = parentSize.X / parentSize.Y > ratio;
                // Fitting is bound by the parent's shorter side relative to the ratio, enveloping
                // by the other. For a 400x200 parent and ratio 1, fitting follows the height and
                // gives 200x200; enveloping follows the width and gives 400x400.
                bool byHeight = Mode == AspectMode.FitInParent ? parentWider : !parentWider;
                var s = byHeight ? new Vector2(parentSize.Y * ratio, parentSize.Y) : new Vector2(parentSize.X, parentSize.X / ratio);
                // The anchors now span the whole parent, so the delta is the difference from the
                // parent's size: (-200, 0) for the fitted case above.
                rect.SetByLayout(Vector2.Zero, Vector2.One, Vector2.Zero, s - parentSize);
                break;
            }
        }
    }
}
