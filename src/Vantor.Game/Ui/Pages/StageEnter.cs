/*
 * Presents one stage of a chapter and starts it. SetStage has to supply both before the page can
 * do its work: it stores them, rebuilds the mission rows and calls ShowFormation, which reads the
 * player and the equipped items from ResourceLibrary.instance. Regaining focus runs ShowFormation
 * again, so changes made on a page opened above become visible. The enter button goes through
 * OnEnterClick, which may put a warning dialog in between, to Enter, which records the chapter in
 * StageReturn and hands the stage to UIController.
 */
using System.Globalization;
using System.Numerics;
using Vantor.Game.Data;
using Vantor.Platform;

namespace Vantor.Game.Ui.Pages;

/// <summary>
/// The stage entry page: the stage's missions with their rewards, the chosen character and the item slots of the
/// selected formation, and the enter button with the stamina it costs. Entering warns first when no item is
/// equipped or an equipped item has no energy.
/// </summary>
public class StageEnter : UIPage
{
    public Chapter? chapter;
    public Stage? stage;
    [CloneIgnore] public ItemIcon? selectedIcon;
    public Node? container;
    public Label? chapterLbl, stageLbl, formationLbl, staminaLbl;
    public Node? missionContainer;
    public SubmissionListItem? missionTemplate;
    [CloneIgnore] public List<SubmissionListItem> missions = new();
    public CharacterIcon? character;
    public List<FormationSlot> items = new();
    public Button? enterBtn, formationBtn;

    protected override void OnCreate()
    {
        base.OnCreate();
        if (enterBtn != null) { enterBtn.ClearClickHandlers(); enterBtn.OnClick += OnEnterClick; }
        if (formationBtn != null) { formationBtn.ClearClickHandlers(); formationBtn.OnClick += () => OnFormationClick(formationBtn); }
        if (character?.button is { } charButton) { charButton.ClearClickHandlers(); charButton.OnClick += () => OnFormationClick(charButton); }
        foreach (var slot in items)
        {
            // A slot without an icon gets no handlers here; ShowFormation still fills it.
            if (slot?.icon == null) continue;
            var s = slot;
            s.icon.button?.ClearClickHandlers();
            if (s.icon.button != null) s.icon.button.OnClick += () => OnSlotClick(s);
            // The lock is read at the moment of the press, not when the handler is attached, so a
            // slot unlocked later responds without rewiring.
            s.icon.onLongClick += icon => { if (!s.isLocked) OnItemClick(icon); };
        }
    }

    public override void Init()
    {
        base.Init();
        if (formationLbl != null) formationLbl.Text = string.Format("{0} >", UiText.Get("lbl_formation"));
    }

    public void SetStage(Stage value, Chapter ofChapter)
    {
        stage = value;
        chapter = ofChapter;
        if (chapterLbl != null) chapterLbl.Text = UiText.Get(ofChapter.name);
        if (stageLbl != null) stageLbl.Text = UiText.Get(value.name);
        if (staminaLbl != null) staminaLbl.Text = value.stamina.ToString(CultureInfo.InvariantCulture);
        ResetMissions(value);
        ShowFormation();
    }

    private void ResetMissions(Stage value)
    {
        for (int i = missions.Count - 1; i >= 0; i--) Node.Destroy(missions[i]?.Node);
        // Replaced before the checks below, so an early return leaves no references to the
        // destroyed rows.
        missions = new List<SubmissionListItem>();
        if (missionTemplate == null) { Log.Error("[StageEnter] SetStage: mission template cannot be found."); return; }
        if (missionContainer == null) { Log.Error("[StageEnter] SetStage: mission container cannot be found."); return; }
        ListViews.Clear(missionContainer, missionTemplate.Node);
        foreach (var mission in value.submissions ?? [])
        {
            if (mission == null) continue;
            var row = Node.Clone(missionTemplate.Node, missionContainer).GetComponent<SubmissionListItem>()!;
            row.Node.SetActive(true);
            row.SetMission(mission);
            missions.Add(row);
        }
    }

    /// <summary>The chosen character and the slots of the selected formation.</summary>
    public void ShowFormation()
    {
        var library = ResourceLibrary.instance;
        var player = library?.player;
        if (character != null) character.SetCharacter(player, CharacterDisplayKeys.NAME);
        // Without a character the battle could not be played to an end.
        if (enterBtn != null) Utility.SetButtonInteractable(enterBtn, player != null);
        // Without a player the slots are shown with a count of zero.
        int slots = player?.skillSlots ?? 0;
        var equipped = library?.equippedItems ?? new List<ItemData?>();
        if (items.Count == 0) Log.Error("[StageEnter] SetStage: item cannot be found.");
        foreach (var slot in items)
        {
            if (slot == null) { Log.Error("[StageEnter] SetStage: item cannot be found."); continue; }
            // The slot's own index picks the item, not its position in this list. An index past
            // the end means an empty slot: with two equipped entries, index 1 shows the second and
            // index 2 shows null.
            slot.Show(slots, slot.index < equipped.Count ? equipped[slot.index] : null);
        }
    }

    public override void SetFocus(bool isFocus)
    {
        // Hidden, not deactivated: a hidden page still hears the back key with the pages under it.
        var group = GetComponent<CanvasGroup>() ?? AddComponent<CanvasGroup>();
        group.Alpha = isFocus ? 1f : 0f;
        group.Interactable = group.BlocksInput = isFocus;
        if (isFocus)
        {
            // Undoes the pause OnItemClick set when it opened the detail page, and sets the item
            // again so the icon reflects changes made there. The icon may have been destroyed in
            // the meantime, hence the alive check.
            if (selectedIcon != null && Node.IsAlive(selectedIcon))
            {
                selectedIcon.paused = false;
                selectedIcon.SetItem(selectedIcon.item);
            }
            selectedIcon = null;
            // Focus can arrive before SetStage has run; the page then waits for SetStage to fill
            // it.
            if (stage != null && chapter != null) ShowFormation();
        }
        base.SetFocus(isFocus);
    }

    // Scales the panel in and out around its centre instead of sliding the page.
    public override void BeforeShow()
    {
        // Scale(1) shrinks the panel to nothing, so the opening animation starts from an invisible
        // panel.
        Rect.Stretch();
        Scale(1);
    }

    public override void OnUpdate_Show(float value) => Scale(value);
    public override void OnUpdate_Close(float value) => Scale(value);

    private void Scale(float value)
    {
        // Skips an animation step that reaches the page after its node is gone.
        if (!Node.IsAlive(this)) return;
        var target = container ?? Node;
        // The value runs opposite to the size: 0 is full size, 0.25 gives a scale of 0.75, and 1
        // gives 0.
        float s = 1 - value;
        target.LocalScale = new Vector3(s, s, 1);
    }

    public void OnFormationClick(Button? button)
    {
        Utility.WaitToInteractive(button);
        var ui = UIController.instance;
        ui?.ShowPage<UIPage>(UIPageIds.FORMATION, ui.pageContainer3);
    }

    /// <summary>
    /// A locked slot does nothing, an empty one opens the formation page, and a filled one opens
    /// its item's details.
    /// </summary>
    private void OnSlotClick(FormationSlot slot)
    {
        Utility.WaitToInteractive(slot.icon?.button, condition: () => !slot.isLocked);
        if (slot.isLocked) return;
        // Null is passed because WaitToInteractive has already been given this slot's button
        // above.
        if (slot.item == null) OnFormationClick(null);
        else if (slot.icon != null) OnItemClick(slot.icon);
    }

    public void OnItemClick(ItemIcon icon)
    {
        if (icon.item == null) return;
        // Kept so that SetFocus can resume this icon once the page is focused again.
        selectedIcon = icon;
        icon.paused = true;
        var ui = UIController.instance;
        var page = ui?.ShowPage<UIPage>(UIPageIds.ITEM_DETAIL, ui.pageContainer3);
        page?.SetData(new Dictionary<string, string> { ["id"] = icon.item.id.ToString(CultureInfo.InvariantCulture) });
    }

    public void OnEnterClick()
    {
        Utility.WaitToInteractive(enterBtn, condition: () => ResourceLibrary.instance?.player != null);
        // Empty slots are null entries in the list, so they are filtered out first; a list of
        // three nulls counts as nothing equipped.
        var equipped = (ResourceLibrary.instance?.equippedItems ?? new List<ItemData?>()).Where(i => i != null).Select(i => i!).ToList();
        if (equipped.Count == 0)
        {
            // The follow-up steps are passed to the dialog's Close as a callback, and each closes
            // this page before entering or opening the formation. The player may still enter with
            // nothing equipped.
            var info = new DialogInfo(UiText.Get("lbl_warning"), UiText.Get("lbl_no_formation"), d => d.Close(),
                new DialogButtonInfo(UiText.Get("lbl_enter_stage"), d => d.Close(() => { Close(); Enter(); })),
                new DialogButtonInfo(UiText.Get("lbl_formation"), d => d.Close(() => { Close(); OpenFormation(); })),
                new DialogButtonInfo(UiText.Get("lbl_close"), d => d.Close()));
            DialogController.CreateDialog(info)?.Popup();
            return;
        }
        // One item without energy is enough: with powers 5 and 0 the warning appears. A recharging
        // item counts too, whatever power it has left.
        if (equipped.Any(i => i.power <= 0 || i.isRecharging))
        {
            var info = new DialogInfo(UiText.Get("lbl_warning"), UiText.Get("lbl_no_power"), d => d.Close(),
                new DialogButtonInfo(UiText.Get("lbl_OK"), d => d.Close(() => { Close(); Enter(); })),
                new DialogButtonInfo(UiText.Get("lbl_Cancel"), d => d.Close()));
            DialogController.CreateDialog(info)?.Popup();
            return;
        }
        Enter();
    }

    private static void OpenFormation()
    {
        var ui = UIController.instance;
        ui?.ShowPage<UIPage>(UIPageIds.FORMATION, ui.pageContainer3);
    }

    private void Enter()
    {
        // Checked here because the direct path and both dialogs end in this method, and a dialog
        // can stay open for a while after the click.
        if (stage == null) { Log.Error("[StageEnter] OnEnterClick: stage cannot be found."); return; }
        if (ResourceLibrary.instance?.player == null) { Log.Error($"[StageEnter] OnEnterClick: there is no character to play stage {stage.id}."); return; }
        // Stored before the scene change begins, so StageReturn.Reopen can find the chapter when
        // the menu is built again.
        StageReturn.Remember(chapter);
        UIController.EnterStage(stage, chapter);
    }
}
