/*
 * Lists a chapter's stages as cards. SetData finds the chapter in RuntimeData from a table of
 * strings, while other code such as StageReturn passes one straight to SetChapter; both ways end
 * in SetChapter, which rebuilds the cards. Regaining focus refreshes the cards already made,
 * without adding or removing any.
 */
using System.Globalization;
using Vantor.Game.Data;
using Vantor.Platform;

namespace Vantor.Game.Ui.Pages;

/// <summary>The stages of one chapter whose prerequisites hold, in order.</summary>
public class StageList : UIPage
{
    public const string STORY = "story", EVENT = "event", INFINITY = "infinity";

    public Chapter? chapter;
    public Image? banner;
    public Label? chapterNameLbl;
    public Node? stageContainer;
    public StageListItem? stageTemplate;
    [CloneIgnore] public List<StageListItem> stages = new();

    public override void SetData(IReadOnlyDictionary<string, string> table)
    {
        var data = RuntimeData.instance;
        if (!table.TryGetValue("type", out var type)) { Fail("[StageList] SetData: key \"type\" cannot be found."); return; }
        // This type needs no "id" key, because RuntimeData holds a single chapter for it rather
        // than a list.
        if (type == INFINITY)
        {
            if (data?.infinity == null) { Fail($"[StageList] SetData: chapter {INFINITY} cannot be found in list {type}."); return; }
            SetChapter(data.infinity);
            return;
        }
        List<Chapter>? list = type switch { STORY => data?.stories, EVENT => data?.events, _ => null };
        // The list is null for an unknown type but also when RuntimeData is missing, so the type
        // is tested by itself; missing data is reported further down as a chapter not found.
        if (type != STORY && type != EVENT) { Fail($"[StageList] SetData: key \"type\" {type} cannot be resolved."); return; }
        if (!table.TryGetValue("id", out var id)) { Fail("[StageList] SetData: key \"id\" cannot be found."); return; }
        var found = list?.FirstOrDefault(c => c?.id == id);
        if (found == null) { Fail($"[StageList] SetData: chapter {id} cannot be found in list {type}."); return; }
        SetChapter(found);
    }

    /// <summary>
    /// Closes the page as well, so a failed lookup does not leave an empty list open.
    /// </summary>
    private void Fail(string message)
    {
        Log.Error(message);
        Close();
    }

    public void SetChapter(Chapter value)
    {
        chapter = value;
        if (chapterNameLbl != null) chapterNameLbl.Text = UiText.Get(value.name);
        else Log.Warning("[StageList] SetChapter: chapter name label cannot be found.");
        for (int i = stages.Count - 1; i >= 0; i--) Node.Destroy(stages[i]?.Node);
        // Reset before the checks below, so SetFocus cannot reach destroyed cards after an early
        // return.
        stages = new List<StageListItem>();
        if (stageContainer == null) { Log.Error("[StageList] SetChapter: stage container cannot be found."); return; }
        if (stageTemplate == null) { Log.Error("[StageList] SetChapter: stage list item template cannot be found."); return; }
        ListViews.Clear(stageContainer, stageTemplate.Node);
        foreach (var stage in value.stages ?? [])
        {
            // A stage with an unmet prerequisite gets no card at all, unlike one that is closed or
            // too expensive, which StageListItem shows dimmed.
            if (stage == null || !Prerequisite.IsAllFulfilled(stage.prerequisites)) continue;
            var item = Node.Clone(stageTemplate.Node, stageContainer).GetComponent<StageListItem>()!;
            item.Node.SetActive(true);
            item.SetStage(stage, value);
            stages.Add(item);
        }
    }

    /// <summary>Back from a battle the list shows the stages' new marks.</summary>
    public override void SetFocus(bool isFocus)
    {
        if (isFocus && chapter != null)
        {
            // Updated before the cards, because SetStage reads the entered and cleared marks from
            // the stage to choose the badge.
            RuntimeData.UpdateChapter(chapter);
            foreach (var item in stages) if (item?.stage != null) item.SetStage(item.stage, chapter);
        }
        base.SetFocus(isFocus);
    }
}
