using System.Numerics;

namespace Vantor.Platform;

/// <summary>Arranges the active children of its node (those with a rect that do not ignore layout).</summary>
public abstract class LayoutGroup : Behaviour, ILayoutArranger, ILayoutContent
{
    public Padding Padding;
    public TextAnchor ChildAlignment = TextAnchor.UpperLeft;

    protected internal override void OnEnable() => UiState.Changed();
    protected internal override void OnDisable() => UiState.Changed();

    protected List<UiRect> LayoutChildren() => LayoutChildren(new List<UiRect>());

    /// <summary>The children the group places, into <paramref name="into"/> (cleared first): a canvas whose texts
    /// change every frame lays itself out every frame.</summary>
    protected List<UiRect> LayoutChildren(List<UiRect> into)
    {
        into.Clear();
        var children = Node.Children;
        for (int i = 0; i < children.Count; i++)
        {
            var child = children[i];
            if (!child.ActiveSelf || child.IsDestroyed) continue;
            var r = child.GetComponent<UiRect>();
            if (r != null && r.Enabled && !r.IgnoreLayout) into.Add(r);
        }
        return into;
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
