/*
 * Works out a node's size from a width-to-height ratio in Fit, which reads the anchors, size delta
 * and parent size and writes the result back through the rect's layout setters, the mode deciding
 * which side drives the other.
 */
using System.Numerics;

namespace Vantor.Platform;

/// <summary>Keeps its node at a width-to-height ratio: from one side, or fitted inside / around the parent.</summary>
public sealed class AspectRatioFitter : Behaviour, ILayoutSelfSizer
{
    public AspectMode Mode = AspectMode.FitInParent;
    public float AspectRatio = 1f;

    protected internal override void OnEnable() => UiState.Changed();

    public void Fit(UiRect rect, Vector2 parentSize)
    {
        // A zero, negative, NaN or infinite ratio falls back to 1, because the ratio is used as a
        // divisor below.
        float ratio = AspectRatio > 0 && float.IsFinite(AspectRatio) ? AspectRatio : 1f;
        var box = (rect.AnchorMax - rect.AnchorMin) * parentSize;
        var size = box + rect.SizeDelta;
        switch (Mode)
        {
            case AspectMode.WidthControlsHeight:
                // SizeDelta is added to the anchor span, so the span is taken off again: width
                // 200, ratio 2 and a span 60 high give 100 - 60 = 40.
                rect.SetSizeDeltaByLayout(new Vector2(rect.SizeDelta.X, size.X / ratio - box.Y));
                break;
            case AspectMode.HeightControlsWidth:
                rect.SetSizeDeltaByLayout(new Vector2(size.Y * ratio - box.X, rect.SizeDelta.Y));
                break;
            case AspectMode.FitInParent:
            case AspectMode.EnvelopeParent:
            {
                if (parentSize.X <= 0 || parentSize.Y <= 0) return;
                bool parentWider = parentSize.X / parentSize.Y > ratio;
                // For a 400x200 parent at ratio 1, fitting takes the height (200x200) and
                // enveloping takes the width (400x400).
                bool byHeight = Mode == AspectMode.FitInParent ? parentWider : !parentWider;
                var s = byHeight ? new Vector2(parentSize.Y * ratio, parentSize.Y) : new Vector2(parentSize.X, parentSize.X / ratio);
                rect.SetByLayout(Vector2.Zero, Vector2.One, Vector2.Zero, s - parentSize);
                break;
            }
        }
    }
}

public enum AspectMode { None, WidthControlsHeight, HeightControlsWidth, FitInParent, EnvelopeParent }
