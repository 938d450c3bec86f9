using System.Numerics;

namespace Vantor.Platform;

/// <summary>Arranges the active children of its node (those with a rect that do not ignore layout).</summary>
public abstract class LayoutGroup : Behaviour, ILayoutArranger, ILayoutContent
{
    public Padding Padding;
    public TextAnchor ChildAlignment = TextAnchor.UpperLeft;

    protected internal override void OnEnable() => UiState.Changed();
    protected internal override void OnDisable() => UiState.Changed();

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
        var ap = new Vector2(x + size.X * pivot.X, -yDown - size.Y + size.Y * pivot.Y);
        child.SetByLayout(new Vector2(0, 1), new Vector2(0, 1), ap, size);
    }

    public abstract void Arrange(Rect inner);
    public abstract Vector2 GetPreferredSize(float width);
}

/// <summary>Space kept free inside a layout group, in canvas units.</summary>
public record struct Padding(float Left, float Right, float Top, float Bottom)
{
    public static Padding All(float v) => new(v, v, v, v);
}
