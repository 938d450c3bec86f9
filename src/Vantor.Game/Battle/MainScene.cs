using System.Globalization;
using System.Numerics;
using Vantor.Game.Battle.Skills;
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
    public Node? skillIconContainer;
    public SkillItem? skillItemTemplate;
    [CloneIgnore] public List<SkillItem> skillItems = new();
    /// <summary>Reference pixels between the centres of two skill buttons.</summary>
    public float skillSpacing = 150f;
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
        InitSkill();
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

    public virtual void SetTime(float time)
    {
        if (timeLbl == null) return;
        var t = TimeSpan.FromSeconds(Math.Max(0f, time));
        timeLbl.text = string.Format(CultureInfo.InvariantCulture, "{0:D2}:{1:D2}", (int)t.TotalMinutes, t.Seconds);
    }

    public virtual void ShowResultPage(List<RewardPackage> rewards, List<string> completedMissionIds) =>
        GameController.Flow.ShowResultPage(rewards, completedMissionIds);
}
