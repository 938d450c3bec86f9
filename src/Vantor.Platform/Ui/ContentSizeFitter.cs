/*
 * Replaces a rect's width, height or both with the size its node's content asks for, settling the
 * width before the height and storing the result as a size delta relative to the anchor span.
 */
using System.Numerics;

namespace Vantor.Platform;

/// <summary>Sizes its node to its preferred size (from its layout group, its label, or its image) on either axis.</summary>
public sealed class ContentSizeFitter : Behaviour, ILayoutSelfSizer
{
    public FitMode HorizontalFit, VerticalFit;

    protected internal override void OnEnable() => UiState.Changed();

    public void Fit(UiRect rect, Vector2 parentSize)
    {
        if (HorizontalFit == FitMode.Unconstrained && VerticalFit == FitMode.Unconstrained) return;
        var box = (rect.AnchorMax - rect.AnchorMin) * parentSize;
        var size = box + rect.SizeDelta;
        if (HorizontalFit == FitMode.PreferredSize)
            size.X = SelfPreferred(rect, float.PositiveInfinity).X;
        // The width is final by now, fitted or not, so content whose height depends on its width
        // is measured at the width it will get.
        if (VerticalFit == FitMode.PreferredSize)
            size.Y = SelfPreferred(rect, size.X).Y;
        rect.SetSizeDeltaByLayout(size - box);
    }

    private static Vector2 SelfPreferred(UiRect rect, float width)
    {
        // An enabled arranger wins over other content on the node, whatever the component order;
        // only without one does the second loop take the first enabled content.
        foreach (var c in rect.Node.components)
            if (c is ILayoutArranger && c is ILayoutContent lc && c.Enabled) return lc.GetPreferredSize(width);
        foreach (var c in rect.Node.components)
            if (c is ILayoutContent lc && c.Enabled) return lc.GetPreferredSize(width);
        return rect.SizeDelta;
    }
}

public enum FitMode { Unconstrained, PreferredSize }
