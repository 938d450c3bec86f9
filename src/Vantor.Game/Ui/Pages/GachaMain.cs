using System.Collections;
using System.Numerics;
using Vantor.Game.Data;
using Vantor.Platform;

namespace Vantor.Game.Ui.Pages;

/// <summary>
/// The machine page: the start button shakes the machine, then one capsule per prize drops from its outlet and
/// bounces on the tray; each capsule that lands swings round into its slot of the review rows, stays a moment,
/// opens onto its prize, and when every prize has shown the result page takes over. Skip places them all at once.
/// </summary>
public class GachaMain : UIPage
{
    public List<GachaponBall> releasedBalls = new(), collectedBalls = new(), reviewedBalls = new();
    public List<RewardPackage?> gotItems = new();
    /// <summary>The capsule colours; each capsule takes one at random.</summary>
    public List<Color> ballMaterials = new();
    /// <summary>Seconds between two capsules; default 0.3.</summary>
    public float ballSpawnInterval = 0.3f;
    /// <summary>Radius of the review ring, canvas units; default 420.</summary>
    public float ballOffset = 420f;
    /// <summary>Degrees between two capsules of a row (about the vertical axis) and between two rows.</summary>
    public float ballAngleX = 24f, ballAngleY = 22f;
    /// <summary>Capsules per review row; 0 puts them all in one row.</summary>
    public int ballColumn = 5;
    /// <summary>Seconds a capsule takes to swing into its slot and stays there before it opens.</summary>
    public float ballReviewTime = 0.6f, ballStayTime = 0.35f;
    /// <summary>Distance of the eye from the ring's centre, canvas units; sets how much the far side shrinks.</summary>
    public float viewDistance = 1400f;
    /// <summary>Seconds the machine shakes before the first capsule.</summary>
    public float machineClip = 0.9f;
    public CanvasGroup? canvasAlpha;
    public Node? gachaponSubscene, overlay, machineBody, knob;
    public Node? ballContainer;
    public UiRect? ballDetecter;
    public GachaponBall? ballTemplate;
    public Node? ballReviewContainer;
    public Button? skipButton, startButton;

    [CloneIgnore] private Routine? _release;
    [CloneIgnore] private Vector2? _machineAt;
    [CloneIgnore] private bool _toResult;
    [CloneIgnore] private readonly List<Routine> _reviews = new();

    public override void Init()
    {
        base.Init();
        if (skipButton != null) skipButton.Node.SetActive(false);
        else Log.Error("[GachaMain] Init: skip button cannot be found.");
        if (startButton != null) { startButton.ClearClickHandlers(); startButton.OnClick += OnStartClick; }
        if (skipButton != null) { skipButton.ClearClickHandlers(); skipButton.OnClick += OnSkipClick; }
        overlay?.SetActive(false);
    }

    public override void AfterShow()
    {
        base.AfterShow();
        Header.instance?.SetOverlay(true);
    }

    public void SetGotItems(List<RewardPackage?> list) => gotItems = list;

    public void OnStartClick()
    {
        if (startButton != null) startButton.Node.SetActive(false);
        _release = StartRoutine(ReleaseBalls());
    }

    private IEnumerator ReleaseBalls()
    {
        if (gotItems.Count == 0) { Log.Error("[GachaMain] _ReleaseBalls: got items cannot be found."); yield break; }
        if (ballContainer == null) { Log.Error("[GachaMain] _ReleaseBalls: ball container cannot be found."); yield break; }
        if (ballTemplate == null) { Log.Error("[GachaMain] _ReleaseBalls: ball template connot be found."); yield break; }
        releasedBalls = new List<GachaponBall>();
        for (float t = 0; t < machineClip; t += Time.UnscaledDelta)
        {
            Shake(t / machineClip);
            yield return null;
        }
        Shake(1f);
        for (int i = 0; i < gotItems.Count; i++)
        {
            var ball = NewBall(i);
            ball.Release(Rand.Range(-260f, 260f));
            skipButton?.Node.SetActive(true);
            yield return Wait.RealSeconds(ballSpawnInterval);
        }
        _release = null;
    }

    /// <summary>The machine rocks and its knob turns a full round while the capsules are mixed.</summary>
    private void Shake(float t)
    {
        float wobble = t >= 1f ? 0f : MathF.Sin(t * MathF.PI * 8f) * 10f * (1f - t);
        if (machineBody?.GetComponent<UiRect>() is { } body)
        {
            _machineAt ??= body.AnchoredPosition;
            body.AnchoredPosition = _machineAt.Value + new Vector2(wobble, 0);
        }
        if (knob?.GetComponent<UiRect>() is { } k)
        {
            float a = t * MathF.PI * 2f;
            k.AnchoredPosition = new Vector2(MathF.Cos(a) * 22f, MathF.Sin(a) * 22f);
        }
    }

    private GachaponBall NewBall(int index)
    {
        var ball = Node.Clone(ballTemplate!.Node, ballContainer).GetComponent<GachaponBall>()!;
        ball.Node.Name = "Ball" + index;
        if (ballMaterials.Count > 0) ball.SetLook(ballMaterials[Rand.Range(0, ballMaterials.Count)]);
        ball.detector = ballDetecter;
        ball.prize?.SetReward(gotItems[index]);
        ball.Place(ballTemplate.Rect.AnchoredPosition, 0.8f);
        ball.Node.SetActive(true);
        ball.onTriggerEnterCallback += _ => OnBallCollected(ball);
        releasedBalls.Add(ball);
        return ball;
    }

    public void OnBallCollected(GachaponBall ball)
    {
        if (collectedBalls.Contains(ball)) return;
        collectedBalls.Add(ball);
        if (ballReviewContainer == null) { Log.Error("[GachaMain] OnBallCollected: ball review container cannot be found."); return; }
        _reviews.Add(StartRoutine(Review(ball, collectedBalls.Count - 1)));
        if (overlay is { ActiveSelf: false }) overlay.SetActive(true);
    }

    /// <summary>The slot of capsule <paramref name="n"/> of <paramref name="count"/> in rows of
    /// <paramref name="column"/>: its row, the row's turn (degrees about the horizontal axis) and its final turn
    /// about the vertical axis, which spreads a row of m capsules evenly around 180 degrees.</summary>
    public static (int row, float turnX, float turnY, int inRow) ReviewSlot(int n, int count, int column, float angleX, float angleY)
    {
        int r = column == 0 ? 0 : n / column;
        int k = column == 0 ? n : n % column;
        int m = column == 0 ? count : column;
        if (column != 0 && r == (count - 1) / column && count % column != 0) m = count % column;
        float y = 180f - angleX * (k + (m - 1) * -0.5f);
        return (r, angleY * r, y, m);
    }

    /// <summary>Where a point of the ring at the turns (degrees) shows, and how large, seen from the front.</summary>
    public Vector2 Project(float turnX, float turnY, out float scale)
    {
        float ax = turnX * MathF.PI / 180f, ay = turnY * MathF.PI / 180f;
        float x = ballOffset * MathF.Cos(ax) * MathF.Sin(ay);
        float y = -ballOffset * MathF.Sin(ax);
        float z = ballOffset * MathF.Cos(ax) * MathF.Cos(ay);
        scale = viewDistance / (viewDistance + z);
        var centre = ballReviewContainer?.GetComponent<UiRect>()?.AnchoredPosition ?? Vector2.Zero;
        return centre + new Vector2(x, y) * scale;
    }

    private IEnumerator Review(GachaponBall ball, int n)
    {
        ball.rolling = false;
        var (_, turnX, turnY, _) = ReviewSlot(n, gotItems.Count, ballColumn, ballAngleX, ballAngleY);
        var from = ball.Rect.AnchoredPosition;
        for (float t = 0; t <= ballReviewTime; t += Time.UnscaledDelta)
        {
            float f = ballReviewTime <= 0 ? 1 : t / ballReviewTime;
            var to = Project(turnX, f * turnY, out float s);
            float blend = MathF.Min(1f, f * 3f);
            ball.Place(Vector2.Lerp(from, to, blend), s);
            yield return null;
        }
        ball.Place(Project(turnX, turnY, out float end), end);
        yield return Wait.RealSeconds(ballStayTime);
        ball.Open(() => OnBallReviewed(ball));
    }

    public void OnBallReviewed(GachaponBall ball)
    {
        if (!reviewedBalls.Contains(ball)) reviewedBalls.Add(ball);
        if (reviewedBalls.Count >= gotItems.Count && !_toResult)
        {
            _toResult = true;
            StartRoutine(ToResult());
        }
    }

    private IEnumerator ToResult()
    {
        yield return Wait.RealSeconds(1f);
        var ui = UIController.instance;
        var result = ui?.ShowPage<GachaResult>(UIPageIds.GACHA_RESULT, ui.pageContainer2);
        result?.SetGotItems(gotItems);
        yield return Wait.RealSeconds(Constant.animTime);
        Close();
    }

    public void OnSkipClick()
    {
        if (skipButton != null) skipButton.Interactable = false;
        else Log.Warning("[GachaMain] OnSkipClick: skip button cannot be found.");
        if (releasedBalls.Count < gotItems.Count && ballTemplate != null && ballContainer != null)
        {
            StopRoutine(_release);
            _release = null;
            Shake(1f);
            for (int i = releasedBalls.Count; i < gotItems.Count; i++) NewBall(i);
        }
        StopAllReviews();
        overlay?.SetActive(true);
        for (int i = 0; i < releasedBalls.Count; i++)
        {
            var ball = releasedBalls[i];
            var (_, turnX, turnY, _) = ReviewSlot(i, gotItems.Count, ballColumn, ballAngleX, ballAngleY);
            ball.Place(Project(turnX, turnY, out float s), s);
            ball.ShowOpen();
            OnBallReviewed(ball);
        }
    }

    private void StopAllReviews()
    {
        foreach (var r in _reviews) StopRoutine(r);
        _reviews.Clear();
    }

    public override void OnUpdate_Show(float value)
    {
        base.OnUpdate_Show(value);
        Fade(value);
    }

    public override void OnUpdate_Close(float value)
    {
        base.OnUpdate_Close(value);
        Fade(value);
    }

    private void Fade(float value)
    {
        if (canvasAlpha != null) canvasAlpha.Alpha = 1f - value;
        else Log.Error("[GachaMain] canvas alpha cannot be found.");
    }
}
