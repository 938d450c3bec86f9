using System.Collections;
using System.Globalization;
using Vantor.Platform;

namespace Vantor.Game.Battle;

/// <summary>
/// The panel of a lost battle: the score and the survived time count up whenever it shows, and the share button
/// saves a picture of it (with its frame and title, shown only for the picture) and hands it on with a line of
/// text. The battle shows it after the last death, before the hints dialog, which its next button opens.
/// </summary>
public class GameOver : Behaviour
{
    public Node? Background;
    public Node? title;
    public Label? scoreLbl;
    public Label? timeLbl;
    public Button? shareButton;
    /// <summary>Leads on to the hints.</summary>
    public Button? nextButton;
    [CloneIgnore] private Tween? _count;
    [CloneIgnore] private Action? _onNext;

    /// <summary>Shows the panel; its next button hides it again and runs <paramref name="onNext"/> once.</summary>
    public void Show(Action onNext)
    {
        _onNext = onNext;
        Node.SetActive(true);
    }

    public void OnNext()
    {
        var next = _onNext;
        _onNext = null;
        Node.SetActive(false);
        next?.Invoke();
    }

    protected override void OnEnable()
    {
        var gc = GameController.instance;
        int score = gc?.score ?? 0;
        float time = gc?.survivedTime ?? 0f;
        if (scoreLbl != null) scoreLbl.Text = "0";
        if (timeLbl != null) timeLbl.Text = MainScene.FormatTime(0f);
        _count?.Cancel();
        _count = Tween.Value(0f, score, 0.5f, v => { if (scoreLbl != null) scoreLbl.Text = MathF.Round(v).ToString(CultureInfo.InvariantCulture); })
            .SetEase(Ease.OutExpo).SetRealTime().OnComplete(() =>
                _count = Tween.Value(0f, time, 0.5f, v => { if (timeLbl != null) timeLbl.Text = MainScene.FormatTime(v); })
                    .SetEase(Ease.OutExpo).SetRealTime());
    }

    protected override void OnDisable() => _count?.Cancel();

    public void OnShare() => StartRoutine(Share());

    private IEnumerator Share()
    {
        Background?.SetActive(true);
        title?.SetActive(true);
        yield return Wait.EndOfFrame;
        var rect = Background?.GetComponent<UiRect>();
        var area = rect != null ? Utility.getRect(rect) : new Rect(0, 0, 0, 0);
        bool done = false;
        Utility.ScreenShot(area, picture =>
        {
            done = true;
            Background?.SetActive(false);
            title?.SetActive(false);
            var path = Utility.SaveScreenShot(picture, "");
            Log.Info($"[GameOver] OnShare: {path}");
            if (path != null)
                Utility.ShareImage(path, string.Format(CultureInfo.InvariantCulture, "I got {0} score in Vantor", GameController.instance?.score ?? 0));
        });
        yield return Wait.Until(() => done);
    }
}
