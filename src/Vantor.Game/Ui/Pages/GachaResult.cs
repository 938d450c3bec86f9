/*
 * Builds the prize grid anew from a list of reward packages. SetGotItems is the entry: it stores
 * the list, empties the container through ResetList and then lets DisplayGotItems clone rows and
 * icons into it, so earlier prizes don't stay behind. The page hooks around it hide the close
 * button until the show has finished and drive the fade of the canvas.
 */
using Vantor.Platform;

namespace Vantor.Game.Ui.Pages;

/// <summary>The prizes of a draw as a grid, <see cref="column"/> to a row; closing lifts the header's overlay.</summary>
public class GachaResult : UIPage
{
    public List<RewardPackage?> gotItems = new();
    public int column = 5;
    public CanvasGroup? canvasAlpha;
    public Node? rowContainer;
    public Node? rowTemplate;
    public RewardIcon? iconTemplate;
    public List<Node> templates = new();
    public Button? closeButton;

    public override void BeforeShow()
    {
        base.BeforeShow();
        if (closeButton != null) closeButton.Node.SetActive(false);
        else Log.Error("[GachaResult] BeforeShow: close button cannot be found.");
    }

    public override void AfterShow()
    {
        base.AfterShow();
        if (closeButton != null)
        {
            closeButton.Node.SetActive(true);
            // Clearing first keeps a single Close handler when the page is shown again.
            closeButton.ClearClickHandlers();
            closeButton.OnClick += Close;
        }
        else Log.Error("[GachaResult] AfterShow: close button cannot be found.");
    }

    public override void AfterClose()
    {
        Header.instance?.SetOverlay(false);
        base.AfterClose();
    }

    public void SetGotItems(List<RewardPackage?> list)
    {
        gotItems = list;
        ResetList();
        DisplayGotItems();
    }

    public void ResetList()
    {
        if (rowContainer == null) { Log.Error("[GachaResult] ResetList: container cannot be found."); return; }
        // Counting down keeps the indices still to visit valid when a destroyed child leaves the
        // container.
        for (int i = rowContainer.ChildCount - 1; i >= 0; i--)
        {
            var child = rowContainer.GetChild(i);
            // Nodes in templates are only hidden, because later draws clone from them.
            if (templates.Contains(child)) child.SetActive(false);
            else Node.Destroy(child);
        }
    }

    public void DisplayGotItems()
    {
        if (rowContainer == null) { Log.Error("[GachaResult] DisplayGotItems: container cannot be found."); return; }
        if (rowTemplate == null) { Log.Error("[GachaResult] DisplayGotItems: row template cannot be found."); return; }
        // The column check also protects the division and the loop step below from zero.
        if (iconTemplate == null || column <= 0) { Log.Error("[GachaResult] DisplayGotItems: icon template cannot be found."); return; }
        int count = gotItems.Count;
        // Rounds the count up to whole rows: 12 prizes with 5 columns give (12 + 4) / 5 * 5 = 15,
        // so s runs 0, 5, 10 and the last row gets 2 icons. An empty list gives 0 and no row.
        for (int s = 0; s < (count + column - 1) / column * column; s += column)
        {
            var row = Node.Clone(rowTemplate, rowContainer);
            row.Name = "Row" + s / column;
            for (int j = s; j < Math.Min(count, s + column); j++)
            {
                var icon = Node.Clone(iconTemplate.Node, row).GetComponent<RewardIcon>()!;
                icon.Node.SetActive(true);
                icon.SetReward(gotItems[j]);
            }
            row.SetActive(true);
        }
    }

    public override void OnUpdate_Show(float value)
    {
        base.OnUpdate_Show(value);
        if (canvasAlpha != null) canvasAlpha.Alpha = 1f - value;
        else Log.Error("[GachaResult] OnUpdate_Show: canvas alpha cannot be found.");
    }

    public override void OnUpdate_Close(float value)
    {
        base.OnUpdate_Close(value);
        if (canvasAlpha != null) canvasAlpha.Alpha = 1f - value;
        else Log.Error("[GachaResult] OnUpdate_Close: canvas alpha cannot be found.");
    }
}
