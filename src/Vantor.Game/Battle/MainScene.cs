using System.Globalization;
using System.Numerics;
using Vantor.Game.Battle.Skills;
using Vantor.Platform;

namespace Vantor.Game.Battle;

/// <summary>
/// The battle's head-up display: hit-point and shield bars, the shield-mode tint, the animated score with the
/// points to come, time and combo, the skill buttons, the pause menu's stage name, and the way to the result page.
/// </summary>
public class MainScene : Behaviour
{
    /// <summary>The continue offer the battle controller pops up after a death.</summary>
    public ContinueDialog? continueDialog;
    /// <summary>The result page shown at the end.</summary>
    public GameResult? resultPage;
    /// <summary>The panel of a lost battle, shown under the hints dialog after the last death.</summary>
    public GameOver? gameOverPanel;
    public HudLabel? countdownLbl;
    public HudLabel? scoreLbl;
    public HudLabel? addScoreLbl;
    public HudLabel? timeLbl;
    public HudLabel? comboLbl;
    /// <summary>The stage's name in the pause menu.</summary>
    public Label? pauseStageLbl;
    public Image? hpBar;
    public Image? shieldBar;
    /// <summary>Tint laid over the arena while the shield mode is on.</summary>
    public Image? shieldModeOverlay;
    /// <summary>A red tint over the screen that flashes when the character is hit.</summary>
    public Image? damageFlash;
    /// <summary>Seconds (real time) of the flash and of the character's shake after a hit.</summary>
    public float hitFeedbackTime = 0.25f;
    public Node? missionContainer;
    public Vantor.Game.Ui.SubmissionListItem? missionTemplate;
    [CloneIgnore] public List<Vantor.Game.Ui.SubmissionListItem> missions = new();
    public Node? skillIconContainer;
    public SkillItem? skillItemTemplate;
    [CloneIgnore] public List<SkillItem> skillItems = new();
    /// <summary>Reference pixels between the centres of two skill buttons.</summary>
    public float skillSpacing = 150f;
    /// <summary>Seconds (real time) the points to come take to count into the score.</summary>
    public float scoreAnimTime = 0.6f;
    [CloneIgnore] private int _score;
    [CloneIgnore] private int _showScore;
    [CloneIgnore] private int _queueScore;
    [CloneIgnore] private Player? _player;
    [CloneIgnore] private ShieldController? _shields;
    [CloneIgnore] private Routine? _scoreAnim;
    [CloneIgnore] private Tween? _scoreTween;
    [CloneIgnore] private Tween? _tintTween;
    [CloneIgnore] private bool _subscribed;
    [CloneIgnore] private int _lastHp = -1;
    [CloneIgnore] private float _shake;
    [CloneIgnore] private Tween? _flashTween;
    /// <summary>The final score, written by the battle controller at the end.</summary>
    public int score { get => _score; set => _score = value; }

    public int showScore
    {
        get => _showScore;
        set
        {
            _showScore = value;
            if (scoreLbl != null) scoreLbl.text = value.ToString(CultureInfo.InvariantCulture);
        }
    }

    public int queueScore
    {
        get => _queueScore;
        set
        {
            _queueScore = value;
            if (addScoreLbl != null) addScoreLbl.text = "+" + value.ToString(CultureInfo.InvariantCulture);
        }
    }

    public virtual void Init()
    {
        Unsubscribe();
        _player = GameController.instance?.player;
        if (_player != null)
        {
            _player.onDamageCallback += OnPlayerHpChanged;
            _player.onRecoverCallback += OnPlayerHpChanged;
            OnPlayerHpChanged(_player);
        }
        _shields = ShieldController.instance;
        if (_shields != null) _shields.onShieldCountdown += OnShieldCountdown;
        InputController.onShieldModeToggle += OnShieldMode;
        _subscribed = true;
        if (addScoreLbl != null) addScoreLbl.Node.SetActive(false);
        if (shieldBar != null) shieldBar.FillAmount = 1f;
        InitSkill();
        var stage = GameController.instance?.stage;
        // A stage file may have no name: its id stands in, as it is no text key.
        if (pauseStageLbl != null && stage != null)
            pauseStageLbl.Text = stage.name.Length == 0 ? stage.id : GameController.Flow.Localize(stage.name);
        InitMissions(stage);
    }

    /// <summary>One row per mission of the stage, in order, under the bars.</summary>
    public void InitMissions(Stage? stage)
    {
        foreach (var row in missions) if (Node.IsAlive(row)) Node.Destroy(row.Node);
        missions = new List<Vantor.Game.Ui.SubmissionListItem>();
        if (missionContainer == null) return;
        if (missionTemplate != null) Vantor.Game.Ui.ListViews.Clear(missionContainer, missionTemplate.Node);
        if (missionTemplate == null) return;
        foreach (var mission in stage?.submissions ?? new List<MissionInfo>())
        {
            if (mission == null) continue;
            var row = Node.Clone(missionTemplate.Node, missionContainer).GetComponent<Vantor.Game.Ui.SubmissionListItem>()!;
            row.SetMission(mission);
            row.Node.SetActive(true);
            missions.Add(row);
        }
    }

    private void Unsubscribe()
    {
        if (!_subscribed) return;
        _subscribed = false;
        if (_player != null)
        {
            _player.onDamageCallback -= OnPlayerHpChanged;
            _player.onRecoverCallback -= OnPlayerHpChanged;
        }
        if (_shields != null) _shields.onShieldCountdown -= OnShieldCountdown;
        InputController.onShieldModeToggle -= OnShieldMode;
    }

    /// <summary>One button per skill runtime of the character, in order, centred in the container.</summary>
    public void InitSkill()
    {
        foreach (var item in skillItems)
        {
            if (!Node.IsAlive(item)) continue;
            item.Destroy();
            Node.Destroy(item.Node);
        }
        skillItems = new List<SkillItem>();
        if (skillIconContainer == null)
        {
            Log.Error("[MainScene] InitSkill: skill icon container does not exist.");
            return;
        }
        if (skillItemTemplate == null)
        {
            Log.Error("[MainScene] InitSkill: skill item template does not exist.");
            return;
        }
        var runtimes = _player?.skills ?? new List<SkillBehaviour>();
        for (int i = 0; i < runtimes.Count; i++)
        {
            var item = Node.Clone(skillItemTemplate, skillIconContainer);
            item.Node.SetActive(true);
            if (item.Node.GetComponent<UiRect>() is { } rect)
                rect.AnchoredPosition = new Vector2((i - (runtimes.Count - 1) / 2f) * skillSpacing, 0f);
            item.SetSkill(runtimes[i]);
            skillItems.Add(item);
        }
    }

    private static readonly Key[] SkillKeys = [Key.D1, Key.D2, Key.D3, Key.D4];

    /// <summary>On the desktop the keys 1 to 4 press the skill buttons in order.</summary>
    protected override void OnUpdate()
    {
        for (int i = 0; i < SkillKeys.Length && i < skillItems.Count; i++)
            if (Input.GetKeyDown(SkillKeys[i]) && Node.IsAlive(skillItems[i])) skillItems[i].OnClick();
    }

    protected override void OnDestroy()
    {
        Unsubscribe();
        _scoreTween?.Cancel();
        _tintTween?.Cancel();
    }

    public void OnPlayerHpChanged(Attackable unit)
    {
        if (_lastHp >= 0 && unit.hp < _lastHp) OnHit();
        _lastHp = unit.hp;
        if (hpBar == null)
        {
            Log.Error("[MainScene] OnPlayerHpChanged: hp bar image cannot be found.");
            return;
        }
        hpBar.FillAmount = unit.maxHp > 0 ? (float)unit.hp / unit.maxHp : 0f;
    }

    /// <summary>A hit shows: the screen flashes red and the character's body shakes (its look only, so
    /// nothing of the battle's course changes).</summary>
    private void OnHit()
    {
        _shake = hitFeedbackTime;
        if (damageFlash == null) return;
        _flashTween?.Cancel();
        var flash = damageFlash;
        flash.Color = flash.Color.WithAlpha(0.22f);
        _flashTween = Tween.Value(0.22f, 0f, hitFeedbackTime, a => flash.Color = flash.Color.WithAlpha(a)).SetRealTime();
    }

    protected override void OnLateUpdate()
    {
        if (_shake <= 0f || _player == null || !Node.IsAlive(_player)) return;
        _shake -= Time.UnscaledDelta;
        var hull = _player.Node.FindChild("Hull");
        if (hull == null) return;
        // A fixed wobble, not random numbers: the battle's random sequence stays the recording's.
        float k = MathF.Max(_shake, 0f) / hitFeedbackTime;
        hull.LocalPosition = _shake > 0f ? new Vector3(MathF.Sin(_shake * 90f) * 0.12f * k, MathF.Cos(_shake * 70f) * 0.08f * k, 0f) : Vector3.Zero;
    }

    /// <summary>Seconds of shield left; 0 (no shield standing) shows the bar full, ready for the next.</summary>
    public void OnShieldCountdown(float t)
    {
        if (shieldBar == null)
        {
            Log.Error("[MainScene] OnShieldCountdown: shield bar image cannot be found.");
            return;
        }
        float life = _player?.lifeTime ?? GameController.instance?.player?.lifeTime ?? 0f;
        shieldBar.FillAmount = t == 0f || life <= 0f ? 1f : Math.Clamp(t / life, 0f, 1f);
    }

    /// <summary>The tint fades in or out in real time, so it keeps its pace in the slow motion.</summary>
    public void OnShieldMode(bool on)
    {
        if (shieldModeOverlay == null) return;
        _tintTween?.Cancel();
        var overlay = shieldModeOverlay;
        float from = overlay.Color.A, to = on ? 0.4f : 0f;
        _tintTween = Tween.Value(from, to, 0.5f, a => overlay.Color = overlay.Color.WithAlpha(a)).SetRealTime();
    }

    /// <summary>Points arrive: they wait in the "+" label and count into the score together when the last
    /// gain's animation ends.</summary>
    public virtual void AddScore(int addScore)
    {
        queueScore += addScore;
        _scoreAnim?.Stop();
        _scoreTween?.Cancel();
        _scoreAnim = IsActiveAndEnabled ? StartRoutine(ScoreAnimation()) : null;
        if (_scoreAnim == null) CountQueue();
    }

    private System.Collections.IEnumerator ScoreAnimation()
    {
        // A frame, not a physics step: those stop while paused, and the count goes on in real time.
        yield return null;
        var label = addScoreLbl;
        if (label != null)
        {
            label.Node.SetActive(true);
            label.alpha = 0f;
        }
        bool done = false;
        _scoreTween = Tween.Value(0f, 1f, scoreAnimTime, v =>
        {
            if (label == null) return;
            label.alpha = v;
            label.offset = new Vector2(0f, 20f * (1f - v));
        }).SetEase(Ease.OutQuart).SetRealTime().OnComplete(() => done = true);
        while (!done) yield return null;
        label?.Node.SetActive(false);
        CountQueue();
        _scoreAnim = null;
    }

    private void CountQueue()
    {
        showScore += queueScore;
        queueScore = 0;
    }

    public virtual void SetCombo(int combo)
    {
        if (comboLbl == null) return;
        comboLbl.text = combo > 0 ? string.Format(CultureInfo.InvariantCulture, "× {0}", combo) : "";
    }

    /// <summary>Minutes, seconds and milliseconds of <paramref name="time"/> rounded to the millisecond.</summary>
    public static string FormatTime(float time)
    {
        long ms = (long)Math.Round(Math.Max(0.0, time) * 1000.0, MidpointRounding.AwayFromZero);
        // Shown every frame: interpolated into the invariant culture without boxing the numbers.
        return string.Create(CultureInfo.InvariantCulture, $"{ms / 60000:D2}:{ms / 1000 % 60:D2}.{ms % 1000:D3}");
    }

    public virtual void SetTime(float time)
    {
        if (timeLbl != null) timeLbl.text = FormatTime(time);
    }

    /// <summary>The pause menu's way out: a confirmation, then the battle ends as lost and the menu loads.</summary>
    public void OnPauseHomeClick()
    {
        var flow = GameController.Flow;
        flow.ShowDialog(new BattleDialog(flow.Localize("lbl_quit_confirm_title"), flow.Localize("lbl_quit_confirm_content"),
        [
            new BattleDialogButton("lbl_confirm", () => GameController.instance?.Quit()),
            new BattleDialogButton("lbl_Cancel", null),
        ], fallbackButton: 1));
    }

    public void OnPauseSettingClick() => GameController.Flow.ShowSettings();

    public virtual void ShowResultPage(List<RewardPackage> rewards, List<string> completedMissionIds) =>
        GameController.Flow.ShowResultPage(rewards, completedMissionIds);
}
