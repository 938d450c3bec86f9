using System.Numerics;

namespace Vantor.Platform;

/// <summary>Tweens of rect fields. The start value is read when the tween starts (after its delay).</summary>
public static class UiTweens
{
    public static Tween AnchoredPosition(UiRect rect, Vector2 to, float duration)
    {
        Vector2 from = default;
        return Tween.Value(0, 1, duration, t => { if (Node.IsAlive(rect)) rect.AnchoredPosition = Vector2.Lerp(from, to, t); })
            .OnStart(() => from = rect.AnchoredPosition);
    }

    /// <summary>Moves both anchors (pages slide by their anchors so they keep the window's size).</summary>
    public static Tween Anchors(UiRect rect, Vector2 toMin, Vector2 toMax, float duration)
    {
        Vector2 fromMin = default, fromMax = default;
        return Tween.Value(0, 1, duration, t =>
            {
                if (Node.IsAlive(rect)) rect.SetAnchors(Vector2.Lerp(fromMin, toMin, t), Vector2.Lerp(fromMax, toMax, t));
            })
            .OnStart(() => { fromMin = rect.AnchorMin; fromMax = rect.AnchorMax; });
    }

    public static Tween SizeDelta(UiRect rect, Vector2 to, float duration)
    {
        Vector2 from = default;
        return Tween.Value(0, 1, duration, t => { if (Node.IsAlive(rect)) rect.SizeDelta = Vector2.Lerp(from, to, t); })
            .OnStart(() => from = rect.SizeDelta);
    }

    public static Tween Fill(Image image, float to, float duration)
    {
        float from = 0;
        return Tween.Value(0, 1, duration, t => { if (Node.IsAlive(image)) image.FillAmount = from + (to - from) * t; })
            .OnStart(() => from = image.FillAmount);
    }
}
