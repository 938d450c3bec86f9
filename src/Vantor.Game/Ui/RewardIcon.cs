/*
 * Draws one reward slot from a RewardPackage, with SetReward as the way in for list views that
 * clone a template per reward. It first sets a neutral state that also suits an empty slot, then
 * picks a picture by reward type. Money and diamonds have fixed pictures, while materials, items
 * and characters are looked up in ResourceLibrary by targetId.
 */
using Vantor.Game.Data;
using Vantor.Platform;

namespace Vantor.Game.Ui;

/// <summary>One reward: its picture in a frame and the amount on a tag.</summary>
public class RewardIcon : Behaviour
{
    public RewardPackage? reward;
    public Glyph? border, icon;
    public Node? tagObj;
    public Label? tagLbl;

    public void SetReward(RewardPackage? value)
    {
        reward = value;
        icon?.Node.SetActive(value != null);
        tagObj?.SetActive(value != null);
        // Frame 1 is set on each call, since a reused icon may still carry an earlier reward's
        // frame; MATERIAL and ITEM replace it below.
        Pictures.Show(border, Pictures.Frame(1));
        if (tagLbl != null) tagLbl.Text = value == null ? "-" : value.amount.ToString();
        if (value == null) return;
        var library = ResourceLibrary.instance;
        switch (value.type)
        {
            case RewardTypes.MONEY: Pictures.Show(icon, Pictures.Money); break;
            case RewardTypes.DIAMOND: Pictures.Show(icon, Pictures.Diamond); break;
            case RewardTypes.MATERIAL:
                if (library?.materials?.Get(value.targetId) is { } m)
                {
                    Pictures.Show(border, Pictures.Frame(m.grade));
                    Pictures.Show(icon, new Picture(m.icon));
                }
                break;
            case RewardTypes.ITEM:
                if (library?.items?.Get(value.targetId) is { } item)
                {
                    Pictures.Show(border, Pictures.Frame(item.rarity));
                    Pictures.Show(icon, new Picture(item.icon));
                }
                break;
            case RewardTypes.CHARACTER:
                if (library?.players?.Get(value.targetId) is { } player) Pictures.Show(icon, new Picture(player.icon));
                break;
        }
    }
}
