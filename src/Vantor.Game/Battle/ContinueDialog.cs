using System.Collections;
using System.Globalization;
using Vantor.Game.Ui;
using Vantor.Platform;

namespace Vantor.Game.Battle;

/// <summary>
/// The offer after the character's death: a countdown (the whole seconds left and a ring of the current second),
/// a diamond price, an advert price and a skip button that shows after a while.
/// </summary>
public class ContinueDialog : Dialog
{
    [CloneIgnore] public Routine? countdownThread;
    /// <summary>Raised once when the countdown runs out.</summary>
    public Action<ContinueDialog>? onCountup;
    /// <summary>Seconds of the countdown.</summary>
    public float countdown = 5f;
    public Image? countdownImg;
    public Label? countdownLbl;
    public Button? diamondBtn;
    public Label? diamondPriceLbl;
    public Button? adsBtn;
    public Label? adsPriceLbl;
    public Button? skipButton;

    public void SetCountdown(float duration, Action<ContinueDialog>? onCountup)
    {
        countdown = duration;
        this.onCountup = onCountup;
    }

    /// <summary>The count starts once the dialog has popped up (not again at the end of its closing).</summary>
    public override void AfterPopup()
    {
        if (!IsClosing && countdownThread == null) countdownThread = StartRoutine(Countdown());
        if (!IsClosing && _skipPending is { } wait && skipButton != null)
        {
            _skipPending = null;
            StartRoutine(ShowAfter(skipButton.Node, wait));
        }
        base.AfterPopup();
    }

    [CloneIgnore] private float? _skipPending;

    private IEnumerator Countdown()
    {
        float t = countdown;
        while (t > 0f)
        {
            yield return Wait.PhysicsStep;
            t -= Time.FixedStep;
            if (countdownImg != null) countdownImg.FillAmount = t - MathF.Floor(t);
            if (countdownLbl != null) countdownLbl.Text = ((int)MathF.Ceiling(t)).ToString(CultureInfo.InvariantCulture);
        }
        countdownThread = null;
        onCountup?.Invoke(this);
    }

    public void StopCountdown()
    {
        countdownThread?.Stop();
        countdownThread = null;
    }

    public void SetPrice(int diamondPrice, Action<ContinueDialog>? onDiamondClick, int adsPrice, Action<ContinueDialog>? onAdsClick)
    {
        if (diamondBtn != null)
        {
            diamondBtn.Node.SetActive(diamondPrice >= 0);
            diamondBtn.ClearClickHandlers();
            diamondBtn.OnClick += () => onDiamondClick?.Invoke(this);
        }
        if (diamondPriceLbl != null) diamondPriceLbl.Text = diamondPrice.ToString(CultureInfo.InvariantCulture);
        if (adsBtn != null)
        {
            adsBtn.Node.SetActive(adsPrice > 0);
            adsBtn.ClearClickHandlers();
            adsBtn.OnClick += () => onAdsClick?.Invoke(this);
        }
        if (adsPriceLbl != null) adsPriceLbl.Text = string.Format(CultureInfo.InvariantCulture, "×{0}", adsPrice);
    }

    public void ShowSkipButton(float showTime, Action<ContinueDialog>? onClick)
    {
        if (skipButton == null)
        {
            Log.Error("[ContinueDialog] ShowSkipButton: skip button cannot be found.");
            return;
        }
        skipButton.ClearClickHandlers();
        skipButton.OnClick += () => onClick?.Invoke(this);
        skipButton.Node.SetActive(false);
        // Set up before the pop-up, while the dialog is not yet active: the wait starts with it.
        if (IsActiveAndEnabled) StartRoutine(ShowAfter(skipButton.Node, showTime));
        else _skipPending = showTime;
    }

    private static IEnumerator ShowAfter(Node node, float seconds)
    {
        yield return Wait.Seconds(seconds);
        if (Node.IsAlive(node)) node.SetActive(true);
    }
}
