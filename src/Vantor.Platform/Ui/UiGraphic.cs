using System.Numerics;

namespace Vantor.Platform;

/// <summary>A drawn UI element: colour, opacity, and whether the pointer can hit it.</summary>
public abstract class UiGraphic : Behaviour, IHasAlpha
{
    public Color Color = Color.White;
    /// <summary>Catches the pointer (and blocks what lies below) inside its rectangle.</summary>
    public bool RaycastTarget = true;

    /// <summary>Multiplied into the colour by controls (button states); white when nothing tints it.</summary>
    [CloneIgnore] public Color Tint = Color.White;

    public float Alpha
    {
        get => Color.A;
        set => Color = Color.WithAlpha(value);
    }

    public UiRect Rect => GetComponent<UiRect>() ?? AddComponent<UiRect>();

    protected internal override void OnCreate()
    {
        if (GetComponent<UiRect>() == null) AddComponent<UiRect>();
    }

    /// <summary>Colour with tint and the inherited group alpha applied.</summary>
    protected Color FinalColor(float alpha)
    {
        var c = Color * Tint;
        return c.WithAlpha(c.A * alpha);
    }

    internal abstract void Draw(IGraphics g, Canvas canvas, float alpha);
}

public enum ImageFill { None, Horizontal, Vertical, Radial }
