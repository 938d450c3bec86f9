/*
 * Assembles the result page in one pass as a node tree and hands its parts to a GameResult
 * component through fields. Rewards and missions follow the same pattern: a layout container plus
 * one switched-off entry inside it that serves as the model for real entries. Texts start out
 * empty or showing their locale key, so the tree holds no results of its own. The root is switched
 * off last, and the caller gets the page component, not the node.
 */
using System.Numerics;
using Vantor.Game.Battle;
using Vantor.Game.Ui;
using Vantor.Platform;

namespace Vantor.Game.Scenes.Templates;

/// <summary>The result page: the names on top, a row of rewards (or a note that there are none), the stage's
/// missions, and a button back to the menu.</summary>
public static class ResultTemplates
{
    private static readonly Vector2 Centre = new(0.5f, 0.5f);

    public static GameResult Build()
    {
        var root = Node.CreateTemplate("GameResultPage");
        root.AddComponent<UiRect>().Stretch();
        root.AddComponent<Canvas>();
        var page = root.AddComponent<GameResult>();
        page.id = UIPageIds.GAME_RESULT;
        page.canBack = false;
        page.group = root.AddComponent<CanvasGroup>();
        UiKit.Fill(root, new Color(0.01f, 0.02f, 0.06f, 0.86f));
        var panel = UiKit.Panel(root, "Panel", new Vector2(1300, 900));

        page.stageNameLbl = UiKit.Text(panel, "StageName", "", UiKit.HeadingSize, UiKit.Accent);
        UiKit.Place(page.stageNameLbl.Rect, new Vector2(0.5f, 1), new Vector2(1100, 140), new Vector2(0, -30), new Vector2(0.5f, 1));

        var rewards = UiKit.Child(panel, "Rewards", out var rewardsRect);
        UiKit.Place(rewardsRect, new Vector2(0.5f, 1), new Vector2(1160, 170), new Vector2(0, -190), new Vector2(0.5f, 1));
        var row = rewards.AddComponent<HorizontalLayout>();
        row.Spacing = 24;
        row.ChildAlignment = TextAnchor.MiddleCenter;
        page.rewardContainer = rewards;
        // The model icon sits inside the very row it serves, so it is switched off to keep it from
        // showing as a reward.
        page.rewardIconTemplate = IconTemplates.Reward(rewards);
        page.rewardIconTemplate.Node.SetActive(false);
        var nothing = UiKit.Text(panel, "Nothing", "lbl_no_reward", UiKit.BodySize, UiKit.TextDim);
        // Same anchor, offset and height as the rewards row (190 to 360 below the panel's top), so
        // the note takes the row's place and only one of the two should show at a time.
        UiKit.Place(nothing.Rect, new Vector2(0.5f, 1), new Vector2(1100, 170), new Vector2(0, -190), new Vector2(0.5f, 1));
        nothing.Node.AddComponent<LocalizedLabel>().key = "lbl_no_reward";
        page.nothingOverlay = nothing.Node;

        var missions = UiKit.Child(panel, "Missions", out var missionsRect);
        // Starts 390 below the panel's top, 30 under the end of the rewards row; moving or growing
        // that row means shifting this offset too.
        UiKit.Place(missionsRect, new Vector2(0.5f, 1), new Vector2(940, 400), new Vector2(0, -390), new Vector2(0.5f, 1));
        var column = missions.AddComponent<VerticalLayout>();
        column.Spacing = 14;
        column.ChildAlignment = TextAnchor.UpperCenter;
        page.missionContainer = missions;
        page.missionTemplate = IconTemplates.Mission(missions);
        page.missionTemplate.Node.SetActive(false);

        var ok = UiKit.Button(panel, "OK", "lbl_OK", new Vector2(320, 96));
        UiKit.Place(ok.button.GetComponent<UiRect>()!, new Vector2(0.5f, 0), new Vector2(320, 96), new Vector2(0, 40), new Vector2(0.5f, 0));
        ok.label.Node.AddComponent<LocalizedLabel>().key = "lbl_OK";
        page.okButton = ok.button;
        root.SetActive(false);
        return page;
    }
}
