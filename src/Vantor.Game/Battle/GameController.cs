using System.Collections;
using System.Globalization;
using System.Numerics;
using Vantor.Game.Battle.Bullets;
using Vantor.Game.Battle.Sentries;
using Vantor.Platform;

namespace Vantor.Game.Battle;

/// <summary>
/// The spine of a battle: builds it from the chosen stage, counts down, starts the waves, keeps the clock, the
/// score and the combo, decides win and loss, offers one continue, and records the result at the end.
/// </summary>
public class GameController : Behaviour
{
    public const string ReviveAdsId = "gameover";
    public const float CameraZ = -20f;

    /// <summary>The one battle controller of the loaded battle scene.</summary>
    public static GameController? instance
    {
        get => Engine.HasCurrent ? Engine.Current.Instances.GetAlive<GameController>() : null;
        private set { if (value != null) Engine.Current.Instances.Set(value); }
    }

    /// <summary>What the battle takes from the content and which screens and services it reaches. Set before the
    /// battle scene loads.</summary>
    public static IBattleContent Content => GameServices.BattleContent;
    public static IBattleFlow Flow => GameServices.BattleFlow;

    /// <summary>True when no battle is running (also when there is no battle at all).</summary>
    public static bool IsOvered => instance?.isOvered ?? true;

    public MainScene? UI;
    public Node? PauseMenu;
    public Node? bulletContainer, scoreContainer, effectContainer, inputContainer, mapContainer, sentryContainer,
        fragmentContainer, playerContainer;
    [CloneIgnore] public Map? map;
    public SentryController? sentryController;
    [CloneIgnore] public Player? player;
    public Node? scoreTemplate;
    public Camera? cam;
    public Stage? stage;
    [CloneIgnore] public List<RewardPackage?> droppedRewards = new();
    [CloneIgnore] public bool continued;
    [CloneIgnore] public bool isWon;
    [CloneIgnore] public bool isStarted;

    public Action? beforeStart, afterStart;
    public List<Func<IEnumerator>> beforeStartRoutines = new();
    public List<Func<IEnumerator>> afterStartRoutines = new();
    public Action<bool>? onEndGame;

    [CloneIgnore] private int _wave;
    [CloneIgnore] private int _score;
    [CloneIgnore] private int _combo;
    [CloneIgnore] private float _survivedTime;
    [CloneIgnore] private readonly List<Score> _tokens = new();
    [CloneIgnore] private Routine? _startRoutine;
    [CloneIgnore] private Routine? _messageHide;
    [CloneIgnore] private bool _statsWritten;
    [CloneIgnore] private bool _gameOverShown;

    /// <summary>Sentries destroyed in this battle (the combo is never reset, so it is also the kill count).</summary>
    public int kills => _combo;

    public bool isOvered => !isStarted || player == null || !player.isAlive || isWon;

    public int wave
    {
        get => _wave;
        set
        {
            _wave = value;
            int count = stage?.waves?.Count ?? 0;
            if (value > count)
            {
                Log.Error(string.Format(CultureInfo.InvariantCulture, "Wave {0} is out of {1} waves of this stage.", value, count));
                return;
            }
            if (value < count)
            {
                sentryController?.StartWave(value);
                ShowMessage(Flow.Localize("lbl_wave_n_n", value + 1, count), 1f);
            }
        }
    }

    public int score
    {
        get => _score;
        set
        {
            int old = _score;
            _score = value;
            UI?.AddScore(value - old);
        }
    }

    public int combo
    {
        get => _combo;
        set
        {
            _combo = value;
            UI?.SetCombo(value);
        }
    }

    public float survivedTime
    {
        get => _survivedTime;
        set
        {
            _survivedTime = value;
            float limit = stage?.timeLimit ?? 0f;
            if (limit <= 0f)
            {
                UI?.SetTime(value);
                return;
            }
            UI?.SetTime(limit - value);
            if (value >= limit)
            {
                if (stage!.winOnTimesup)
                {
                    if (!isWon) Win();
                }
                else if (isStarted && player != null && player.isAlive && !isWon)
                {
                    player.isAlive = false;
                    PlayerDie();
                    GameOver(false);
                }
            }
        }
    }

    protected override void OnCreate()
    {
        instance = this;
        // Bullets and shards are most of the arena's shapes, and the lasers' rays pass them: those rays walk
        // the other shapes only.
        PhysicsWorld.Current.CrowdLayers = LayerBit("Bullet") | LayerBit("Fragment");
        // A bounce off a shield aims the shot: its touch comes at the exact moment whatever the bullet's speed.
        PhysicsWorld.Current.PreciseLayers = LayerBit("Shield");
        Flow.AdsCompleted += OnAdsCompleted;
        Flow.AdsSkipped += OnAdsSkipped;
        Engine.Current.FocusChanged += OnApplicationFocus;
    }

    private static int LayerBit(string name) => PhysicsLayers.NameToLayer(name) is var l and >= 0 and < 32 ? 1 << l : 0;

    protected override void OnStart() => _startRoutine = StartRoutine(StartSequence());

    protected override void OnDestroy()
    {
        Flow.AdsCompleted -= OnAdsCompleted;
        Flow.AdsSkipped -= OnAdsSkipped;
        Engine.Current.FocusChanged -= OnApplicationFocus;
        Engine.Current.Instances.Release(this);
        ItemController.instance?.RemoveAll();
        // The pause belongs to this battle: left paused, the next scene would start with its time stopped.
        Time.Scale = 1f;
    }

    // ---- start ----

    private IEnumerator StartSequence()
    {
        droppedRewards = new List<RewardPackage?>();
        InitStage();
        InitPlayer();
        UI?.Init();
        beforeStart?.Invoke();
        foreach (var routine in beforeStartRoutines.ToArray()) yield return routine();
        if (UI?.countdownLbl != null) yield return Countdown();
        afterStart?.Invoke();
        foreach (var routine in afterStartRoutines.ToArray()) yield return routine();
        isStarted = true;
        InitInput();
        InitCounter();
        sentryController?.Init();
        ShieldController.instance?.Init();
        // The spawner outlives the scene; started afresh, a battle's pickups depend on its seed alone and a replay
        // drops them where the recording did.
        ItemController.instance?.Init();
        wave = 0;
    }

    private void InitStage()
    {
        var chosen = Content?.ChosenStage;
        if (chosen != null) stage = chosen;
        if (stage == null)
        {
            Log.Error("[GameController] InitStage: no stage to play.");
            return;
        }
        var template = Content?.GetMap(stage.mapId);
        if (template == null)
        {
            Log.Error($"[GameController] InitStage: map {stage.mapId} cannot be found.");
        }
        else
        {
            map = Node.Clone(template, mapContainer);
            if (map.unitContainer != null) { sentryContainer = map.unitContainer; playerContainer = map.unitContainer; }
            if (map.bulletContainer != null) bulletContainer = map.bulletContainer;
            if (map.effectContainer != null) effectContainer = map.effectContainer;
        }
        var missions = Flow.LoadStageMissions(stage);
        if (missions != null) StartRoutine(missions);
    }

    private void InitPlayer()
    {
        var template = Content?.ChosenCharacter;
        if (template == null)
        {
            Log.Error("Fatal Error, Player is null");
            return;
        }
        player = Node.Clone(template, playerContainer);
        player.Node.Position = Vector3.Zero;
        player.Node.Name = "Player";
        // The stage's overrides count for this battle's character only (the clone has its own list), and they
        // go in before the hit points are filled so that a higher maximum starts full.
        if (stage?.overrideInfos is { } overrides)
        {
            player.levelInfo ??= new List<UpgradeInfo>();
            foreach (var info in overrides) player.levelInfo.Add(info);
        }
        player.hp = player.maxHp;
        if (template.shield != null)
        {
            var shield = Node.Clone(template.shield, playerContainer);
            shield.Node.Position = Vector3.Zero;
            shield.Node.Name = "Shield";
            player.shield = shield;
        }
        var locker = cam?.GetComponent<TransformLocker>();
        locker?.SetPositionLock(player.Node, null, null, CameraZ);
        locker?.Apply();
        player.Init();
        player.InitSkills();
    }

    /// <summary>3-2-1, then "lbl_start": each number pops in large and shrinks away.</summary>
    private IEnumerator Countdown()
    {
        var label = UI?.countdownLbl;
        if (label == null) yield break;
        CancelMessageHide();
        for (int n = 3; n >= 1; n--)
        {
            label.text = string.Format(CultureInfo.InvariantCulture, "{0}", n);
            // Pops in large, settles where it reads, and only shrinks away at the end of its second.
            label.Node.LocalScale = new Vector3(2.2f);
            Tween.Scale(label.Node, Vector3.One, 0.3f).SetEase(Ease.OutBack);
            yield return Wait.Seconds(0.78f);
            Tween.Scale(label.Node, Vector3.Zero, 0.2f).SetEase(Ease.InQuad);
            yield return Wait.Seconds(0.24f);
        }
        label.text = Flow.Localize("lbl_start");
        label.Node.LocalScale = Vector3.One;
        yield return Wait.Seconds(1f);
        label.Node.LocalScale = Vector3.Zero;
    }

    private void InitInput()
    {
        var template = Content?.ChosenInput;
        if (template == null || inputContainer == null) return;
        foreach (var child in inputContainer.Children.ToArray()) Node.Destroy(child);
        Node.Clone(template, inputContainer);
    }

    private void InitCounter()
    {
        survivedTime = 0f;
        combo = 0;
        score = 0;
        if (UI != null) UI.showScore = 0;
    }

    // ---- play ----

    public void NextWave() => wave = wave + 1;

    public void ShowMessage(string message, float duration)
    {
        var label = UI?.countdownLbl;
        if (label == null) return;
        label.text = message;
        label.Node.LocalScale = Vector3.One;
        // The label is shared: an older message's hide must not cut this one (or a countdown) short.
        CancelMessageHide();
        _messageHide = StartRoutine(HideAfter(label, duration));
    }

    private void CancelMessageHide()
    {
        _messageHide?.Stop();
        _messageHide = null;
    }

    private static IEnumerator HideAfter(HudLabel label, float duration)
    {
        yield return Wait.Seconds(duration);
        if (Node.IsAlive(label)) label.Node.LocalScale = Vector3.Zero;
    }

    /// <summary>The pause menu has no button to go on (and a lost window focus pauses by itself): the back key
    /// opens and closes it.</summary>
    protected override void OnUpdate()
    {
        // A dialog takes the back key for itself (it closes); the pause under it stays.
        if (Input.GetKeyDown(Input.BackKey) && !Ui.DialogController.IsDialogUp) Pause(Time.Scale != 0f);
    }

    protected override void OnStep()
    {
        if (isOvered) return;
        survivedTime += Time.Delta;
        if (isOvered) return;
        int count = stage?.waves?.Count ?? 0;
        if (wave >= count - 1 && sentryController != null && sentryController.AllWaveCleared()) Win();
    }

    /// <summary>Points for the n-th destroyed sentry: 1 up to the 10th, then combo / 5.</summary>
    public static int ComboScore(int combo) => combo <= 10 ? 1 : (combo - 5) / 5 + 1;

    public void SentryDie(Sentry sentry)
    {
        if (sentry.dropPackages != null) droppedRewards.AddRange(sentry.dropPackages);
        sentryController?.SentryDie(sentry);
        BattleStats.UpdateKillCount(sentry.id);
        combo += 1;
        GetScore(sentry.Node, ComboScore(combo));
        EventCenter.OnSentryDie.Raise(sentry);
    }

    /// <summary>A score token at <paramref name="from"/>; it adds its points when its flight ends.</summary>
    public void GetScore(Node from, int addScore)
    {
        if (scoreTemplate == null)
        {
            AddScore(addScore);
            return;
        }
        var token = Node.Clone(scoreTemplate, scoreContainer);
        token.Position = from.Position;
        var s = token.GetComponent<Score>();
        if (s == null)
        {
            Node.Destroy(token);
            AddScore(addScore);
            return;
        }
        s.addScore = addScore;
        _tokens.Add(s);
    }

    internal void ForgetToken(Score token) => _tokens.Remove(token);

    public void AddScore(int addScore) => score = score + addScore;

    public void AddAllScore()
    {
        foreach (var token in _tokens.ToArray())
            if (Node.IsAlive(token)) token.AddScore();
        _tokens.Clear();
    }

    public void SetSentryTarget(bool targetLost)
    {
        var sentries = sentryController?.sentries;
        if (sentries == null) return;
        foreach (var s in sentries.ToArray())
            if (Node.IsAlive(s)) s.target = targetLost ? null : player?.Node;
    }

    public void RemoveAllBullets()
    {
        // Back to the pool: the battle goes on after a continue and fires again.
        foreach (var b in Node.FindAll<Bullet>(includeInactive: true))
            if (!b.Node.IsParked) b.Remove();
    }

    public void PlayerDie()
    {
        InputController.instance?.InvokeDrag();
        SetSentryTarget(true);
        Time.Scale = 1f;
    }

    // ---- loss and continue ----

    public void GameOver(bool canContinue)
    {
        AddAllScore();
        if (UI != null) UI.score = score;
        if (!canContinue || continued)
        {
            ShowGameOverThenTips();
            return;
        }
        int price = Content?.ContinueDiamond ?? 0;
        var offer = new ContinueOffer
        {
            countdown = 5f,
            skipShownAfter = 2f,
            diamondPrice = price,
            adsPrice = Flow.RewardedAdReady ? 1 : 0,
        };
        offer.onGiveUp = ShowGameOverThenTips;
        offer.onDiamond = () => ContinueWithDiamonds(price);
        offer.onAds = () => ShowAds();
        Flow.ShowContinueDialog(offer);
    }

    /// <summary>The diamond choice of the continue offer.</summary>
    public void ContinueWithDiamonds(int price)
    {
        if (Flow.CurrentDiamond < price)
        {
            Flow.ShowDialog(new BattleDialog(Flow.Localize("lbl_not_enough_diamond"), Flow.Localize("lbl_not_enough_diamond_stage"),
            [
                new BattleDialogButton("lbl_close", ShowGameOverThenTips),
                new BattleDialogButton("lbl_buy_diamond", () =>
                {
                    var pack = Content?.DiamondPacks.FirstOrDefault(p => p.amount >= price);
                    if (pack == null)
                    {
                        Log.Error($"[GameController] Continue: no currency pack holds {price} diamonds.");
                        ShowGameOverThenTips();
                        return;
                    }
                    PurchaseDiamond(pack, () =>
                    {
                        Flow.AddUsedDiamond(price);
                        Continue();
                    });
                }),
            ], fallbackButton: 0));
            return;
        }
        Flow.ShowDialog(new BattleDialog(Flow.Localize("lbl_confirm"), Flow.Localize("lbl_revive", price),
        [
            new BattleDialogButton("lbl_confirm", () =>
            {
                Flow.AddUsedDiamond(price);
                Continue();
            }),
            new BattleDialogButton("lbl_Cancel", ShowGameOverThenTips),
        ], fallbackButton: 1));
    }

    public void ShowAds()
    {
        if (!Flow.ShowAds(ReviveAdsId)) EndGame(null);
    }

    private void OnAdsCompleted(string id)
    {
        if (id != ReviveAdsId || instance != this) return;
        Flow.LogEvent("GameContinue");
        Continue();
    }

    private void OnAdsSkipped(string id)
    {
        if (id != ReviveAdsId || instance != this) return;
        ShowGameOverThenTips();
    }

    public void Continue() => StartRoutine(Revive());

    private IEnumerator Revive()
    {
        if (UI?.countdownLbl != null) yield return Countdown();
        SetSentryTarget(false);
        player?.Rebirth();
        RemoveAllBullets();
        Time.Scale = 1f;
        continued = true;
    }

    /// <summary>After the last death: the game-over panel (score, time, share), then the hints dialog.</summary>
    private void ShowGameOverThenTips()
    {
        if (_gameOverShown)
        {
            ShowTipsDialog();
            return;
        }
        _gameOverShown = true;
        Flow.ShowGameOver(ShowTipsDialog);
    }

    public void ShowTipsDialog()
    {
        int characterId = player?.id ?? 0;
        Flow.ShowDialog(new BattleDialog(Flow.Localize("lbl_hints_title"), Flow.Localize("lbl_hints_content"),
        [
            new BattleDialogButton("lbl_OK", () => EndGame(null)),
            new BattleDialogButton("lbl_goto_char_upgrade", () => EndGame(() => Flow.OpenCharacterUpgrade(characterId))),
            new BattleDialogButton("lbl_goto_item_upgrade", () => EndGame(Flow.OpenItemList)),
        ], fallbackButton: 0));
    }

    // ---- win and end ----

    public void Win()
    {
        SetSentryTarget(true);
        isWon = true;
        AddAllScore();
        if (UI != null) UI.score = score;
        StartRoutine(EndCountdown());
    }

    private IEnumerator EndCountdown()
    {
        yield return Wait.Seconds(2f);
        InputController.instance?.InvokeDrag();
        EndGame(null);
    }

    /// <summary>Once per battle, whichever way it ends: a retried end (the world time failed) must not count the
    /// kills twice.</summary>
    private void WriteStatsOnce()
    {
        if (_statsWritten) return;
        _statsWritten = true;
        UpdateStat();
    }

    /// <summary>The pause menu's way out, confirmed: the battle ends as lost and the menu loads.</summary>
    public void Quit()
    {
        WriteStatsOnce();
        ItemController.instance?.RemoveAll();
        onEndGame?.Invoke(false);
        RemoveAllBullets();
        SetSentryTarget(true);
        Flow.BackToMenu(null);
    }

    public void EndGame(Action? onLeave)
    {
        WriteStatsOnce();
        ItemController.instance?.RemoveAll();
        onEndGame?.Invoke(isWon);
        EventCenter.OnStageEnd.Raise(new GameEndInfo(stage, isWon, survivedTime));
        var completed = new List<string>();
        if (stage?.submissions != null)
        {
            var done = Flow.DoneMissionIds;
            foreach (var mission in stage.submissions)
            {
                if (mission == null) continue;
                if (isWon)
                {
                    if (done.Contains(mission.id)) completed.Add(mission.id);
                    Flow.RedeemReward(mission);
                }
                else Flow.RedoMission(mission);
            }
        }
        if (!Flow.TutorialFinished)
        {
            FinishEnd(onLeave, completed);
            return;
        }
        Flow.RequestWorldTime(_ => FinishEnd(onLeave, completed), error =>
            Flow.ShowDialog(new BattleDialog(Flow.Localize("lbl_error"), error,
            [
                new BattleDialogButton("lbl_retry", () => EndGame(onLeave)),
                new BattleDialogButton("lbl_back_title", () => Flow.ChangeScene("TitleScene")),
            ], fallbackButton: 1)));
    }

    private void FinishEnd(Action? onLeave, List<string> completed)
    {
        if (!isWon && stage is { getRewardOnLose: false })
        {
            Flow.BackToMenu(onLeave);
            return;
        }
        var rewards = new List<RewardPackage?> { new RewardPackage { type = RewardTypes.MONEY, amount = score } };
        rewards.AddRange(droppedRewards);
        var shownOnly = new HashSet<RewardPackage>(ReferenceEqualityComparer.Instance);
        // The cleared mark and everything the win pays go into one save: a kill in between keeps both or neither.
        using (new Progression.SingleCommit())
        {
            if (isWon && stage != null)
            {
                foreach (var mission in stage.submissions ?? new List<MissionInfo>())
                {
                    if (mission == null || !completed.Contains(mission.id) || mission.rewards == null) continue;
                    foreach (var r in mission.rewards)
                    {
                        if (r == null) continue;
                        rewards.Add(r);
                        shownOnly.Add(r);
                    }
                }
                if (stage.clearRewards != null) rewards.AddRange(stage.clearRewards);
                if (!stage.isCleared)
                {
                    StoredValues.SetBool(Constant.PrefKeys.Of(Constant.PrefKeys.StageCleared, stage.id), true);
                    stage.isCleared = true;
                    Flow.RecomputeChapterFlags();
                    if (stage.firstClearRewards != null) rewards.AddRange(stage.firstClearRewards);
                }
            }
            foreach (var r in rewards)
            {
                if (r == null || shownOnly.Contains(r)) continue;
                try { r.Redeem(); }
                catch (InvalidOperationException e) { Log.Error($"[GameController] EndGame: {e.Message}"); }
            }
        }
        var list = rewards.Where(r => r != null).Select(r => r!).ToList();
        if (list.Count > 0) AudioController.Effect(Scenes.Sounds.Reward);
        if (UI != null) UI.ShowResultPage(list, completed);
        else Flow.ShowResultPage(list, completed);
    }

    // ---- other operations ----

    /// <summary>Buys the pack through the store; its diamonds are credited only once the purchase is granted.</summary>
    public void PurchaseDiamond(DiamondPack commodity, Action? onSuccess)
    {
        Flow.BuyPack(commodity.commodity, diamonds =>
        {
            // A grant that arrives after the battle has gone (a later start) keeps its diamonds and revives nothing.
            if (IsDestroyed) return;
            Flow.ShowDialog(new BattleDialog(Flow.Localize("lbl_purchase_success"), Flow.Localize("lbl_diamond_increase", diamonds),
                [new BattleDialogButton("lbl_OK", onSuccess)]));
        },
        _ => Flow.ShowDialog(new BattleDialog(Flow.Localize("lbl_error"), Flow.Localize("lbl_purchase_failed"),
                [new BattleDialogButton("lbl_OK", ShowTipsDialog)])),
        error => Flow.ShowDialog(new BattleDialog(Flow.Localize("lbl_error"), error,
        [
            new BattleDialogButton("lbl_retry", Flow.GrantPendingPurchases),
            new BattleDialogButton("lbl_back_title", () => Flow.ChangeScene("TitleScene")),
        ], fallbackButton: 1)));
    }

    /// <summary>The lifetime records, then the store is saved (with the kill counts gathered during the battle).
    /// The money total ("SCORE") grows by the score through the battle's money reward, not here: that would pay
    /// the score twice.</summary>
    public void UpdateStat()
    {
        if (Prefs.GetInt(Constant.PrefKeys.Highscore) < score) Prefs.SetInt(Constant.PrefKeys.Highscore, score);
        if (Prefs.GetInt(Constant.PrefKeys.MaxCombo) < combo) Prefs.SetInt(Constant.PrefKeys.MaxCombo, combo);
        if (Prefs.GetFloat(Constant.PrefKeys.Survived) < survivedTime) Prefs.SetFloat(Constant.PrefKeys.Survived, survivedTime);
        Prefs.SetInt(Constant.PrefKeys.TotalKilled, Prefs.GetInt(Constant.PrefKeys.TotalKilled) + combo);
        Prefs.Save();
    }

    public void Pause(bool enable)
    {
        if (isOvered)
        {
            Time.Scale = 1f;
            return;
        }
        PauseMenu?.SetActive(enable);
        // Drawing mode may still be on behind the pause: going on keeps its slow motion.
        var shields = ShieldController.instance;
        Time.Scale = enable ? 0f : shields is { InDrawMode: true } ? shields.shieldingTime : 1f;
    }

    /// <summary>The window lost or regained focus (the app went to the background or came back).</summary>
    public void OnApplicationFocus(bool focused)
    {
        if (Time.Scale != 0f) Pause(true);
    }
}

/// <summary>Lifetime kill counts per sentry kind.</summary>
public static class BattleStats
{
    /// <summary>Raises "KILL_COUNT_{id}" by one; the store is saved later with the rest of the battle.</summary>
    public static void UpdateKillCount(int sentryId)
    {
        string key = Constant.PrefKeys.Of(Constant.PrefKeys.KillCount, sentryId);
        Prefs.SetInt(key, Prefs.GetInt(key) + 1);
    }
}
