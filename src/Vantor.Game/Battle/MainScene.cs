using System.Globalization;
using Vantor.Platform;

namespace Vantor.Game.Battle;

/// <summary>
/// The battle's head-up display as the battle controller sees it: the countdown label, score, time and combo,
/// and the way to the result page. The full display (bars, skill buttons, missions, pause menu) builds on this.
/// </summary>
public class MainScene : Behaviour
{
    public HudLabel? countdownLbl;
    public HudLabel? scoreLbl;
    public HudLabel? addScoreLbl;
    public HudLabel? timeLbl;
    public HudLabel? comboLbl;
    public FillBar? hpBar;
    [CloneIgnore] private int _score;
    [CloneIgnore] private int _showScore;
    [CloneIgnore] private int _queueScore;
    [CloneIgnore] private Player? _player;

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
            if (addScoreLbl != null) addScoreLbl.text = value > 0 ? "+" + value.ToString(CultureInfo.InvariantCulture) : "";
        }
    }

    public virtual void Init()
    {
        _player = GameController.instance?.player;
        if (_player != null)
        {
            _player.onDamageCallback += OnPlayerHpChanged;
            _player.onRecoverCallback += OnPlayerHpChanged;
            OnPlayerHpChanged(_player);
        }
    }

    protected override void OnDestroy()
    {
        if (_player == null) return;
        _player.onDamageCallback -= OnPlayerHpChanged;
        _player.onRecoverCallback -= OnPlayerHpChanged;
    }

    public void OnPlayerHpChanged(Attackable unit)
    {
        if (hpBar == null) return;
        hpBar.fillAmount = unit.maxHp > 0 ? (float)unit.hp / unit.maxHp : 0f;
    }

    /// <summary>Points arrive: the pending count shows them, then they are counted into the score shown.</summary>
    public virtual void AddScore(int addScore)
    {
        queueScore += addScore;
        showScore += queueScore;
        queueScore = 0;
    }

    public virtual void SetCombo(int combo)
    {
        if (comboLbl != null) comboLbl.text = combo > 0 ? "x" + combo.ToString(CultureInfo.InvariantCulture) : "";
    }

    [CloneIgnore] private int _shownMinutes = -1, _shownSeconds = -1;

    public virtual void SetTime(float time)
    {
        if (timeLbl == null) return;
        var t = TimeSpan.FromSeconds(Math.Max(0f, time));
        // Called every frame: a new text only when the shown second changes.
        int minutes = (int)t.TotalMinutes, seconds = t.Seconds;
        if (minutes == _shownMinutes && seconds == _shownSeconds && timeLbl.text.Length > 0) return;
        _shownMinutes = minutes;
        _shownSeconds = seconds;
        timeLbl.text = string.Format(CultureInfo.InvariantCulture, "{0:D2}:{1:D2}", minutes, seconds);
    }

    public virtual void ShowResultPage(List<RewardPackage> rewards, List<string> completedMissionIds) =>
        GameController.Flow.ShowResultPage(rewards, completedMissionIds);
}
