using Vantor.Platform;

namespace Vantor.Game.Battle;

/// <summary>
/// The shield countdown display: a fill amount shown by the graphic on the same node — a screen image's fill, or
/// a ring's sweep in the world (the Screen and Self schemes put it on the character).
/// </summary>
public class ShieldTimer : Behaviour
{
    private float _fillAmount = 1f;
    /// <summary>The image that shows the fill (default: the image on the same node).</summary>
    public Image? fillImage;

    public float fillAmount
    {
        get => _fillAmount;
        set
        {
            _fillAmount = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : 0f;
            Apply();
        }
    }

    public bool IsShown => Node.ActiveSelf;

    public void Show()
    {
        if (!Node.ActiveSelf) Node.SetActive(true);
    }

    public void Hide()
    {
        if (Node.ActiveSelf) Node.SetActive(false);
    }

    protected override void OnEnable() => Apply();

    private void Apply()
    {
        if (Node == null) return;
        var image = fillImage ?? Node.GetComponent<Image>();
        if (image != null) image.FillAmount = _fillAmount;
        var ring = Node.GetComponent<ShapeRenderer>();
        if (ring != null)
        {
            // Sweeps clockwise from the top as the time runs out.
            ring.StartAngle = 90f;
            ring.EndAngle = 90f + 360f * _fillAmount;
        }
    }
}
