/*
 * Builds small node trees and stores their parts in the fields of a view component, which is what
 * the caller gets back. The four icon builders start from Square, which makes the framed base and
 * hands out its two glyphs; each then adds its own component and a text at the bottom edge. The
 * mission row nests a small reward icon as a template of its own. Texts start empty, to be filled
 * in on the clones. Except for the skill row, a builder returns its root still active, so a caller
 * that wants a hidden template must switch it off.
 */
using System.Numerics;
using Vantor.Game.Battle.Skills;
using Vantor.Game.Ui;
using Vantor.Platform;

namespace Vantor.Game.Scenes.Templates;

/// <summary>The small shared views built in code: reward, item, character and material icons, the mission row
/// and the announcement row. Each is made under the list that clones it (as its hidden template).</summary>
public static class IconTemplates
{
    private static readonly Vector2 Centre = new(0.5f, 0.5f);

    /// <summary>
    /// The inner measures are shares of the size, so one builder serves several scales. At 150 the
    /// corner radius is 24 and the picture is 84 wide, lifted 9 above the middle because the
    /// callers put their text at the bottom.
    /// </summary>
    private static Node Square(Node parent, string name, float size, out Glyph border, out Glyph icon)
    {
        var node = UiKit.Child(parent, name, out var rect);
        rect.SizeDelta = new Vector2(size, size);
        // The same size is given as the rectangle's own and as the preferred one, so a parent that
        // goes by either gets the same square.
        rect.PreferredWidth = size;
        rect.PreferredHeight = size;
        UiKit.Fill(node, new Color(0.08f, 0.12f, 0.24f, 0.95f), size * 0.16f);
        var b = UiKit.Child(node, "Border", out var bRect);
        bRect.Stretch(6, 6, 6, 6);
        border = b.AddComponent<Glyph>();
        // Reads the glyph's starting colour back and changes the alpha alone, so the tint stays
        // the default one.
        border.Color = border.Color.WithAlpha(0.35f);
        var i = UiKit.Child(node, "Icon", out var iRect);
        UiKit.Place(iRect, Centre, new Vector2(size * 0.56f, size * 0.56f), new Vector2(0, size * 0.06f));
        icon = i.AddComponent<Glyph>();
        return node;
    }

    /// <summary>
    /// Has no button, unlike the other square icons. The amount is a child of the tag strip, so
    /// switching tagObj off hides the strip and its text together.
    /// </summary>
    public static RewardIcon Reward(Node parent, float size = 150)
    {
        var node = Square(parent, "RewardIcon", size, out var border, out var icon);
        var r = node.AddComponent<RewardIcon>();
        r.border = border;
        r.icon = icon;
        var tag = UiKit.Child(node, "Tag", out var tagRect);
        UiKit.Place(tagRect, new Vector2(0.5f, 0), new Vector2(size * 0.8f, size * 0.26f), new Vector2(0, 8), new Vector2(0.5f, 0));
        // The radius is half the strip's height, which rounds the ends fully: at 150 the strip is
        // 120 by 39 and the radius 19.5.
        UiKit.Fill(tag, new Color(0, 0, 0, 0.55f), size * 0.13f);
        r.tagObj = tag;
        r.tagLbl = UiKit.Text(tag, "Amount", "", size * 0.2f);
        r.tagLbl.Rect.Stretch();
        return r;
    }

    public static ItemIcon Item(Node parent, float size = 170)
    {
        var node = Square(parent, "ItemIcon", size, out var border, out var icon);
        // The Image comes from the fill made in Square, so the base must exist before the button
        // is set up on it.
        var button = UiKit.Pressable(node, node.GetComponent<Image>());
        var it = node.AddComponent<ItemIcon>();
        it.border = border;
        it.iconImg = icon;
        it.button = button;
        it.valueLbl = UiKit.Text(node, "Value", "", size * 0.17f);
        UiKit.Place(it.valueLbl.Rect, new Vector2(0.5f, 0), new Vector2(size, size * 0.24f), new Vector2(0, 6), new Vector2(0.5f, 0));
        return it;
    }

    public static CharacterIcon Character(Node parent, float size = 190) => Character<CharacterIcon>(parent, size);

    /// <summary>
    /// The component is added as T, so a subclass of CharacterIcon gets the same nodes and wiring
    /// and comes back under its own type.
    /// </summary>
    public static T Character<T>(Node parent, float size = 190) where T : CharacterIcon, new()
    {
        var node = Square(parent, "CharacterIcon", size, out var border, out var icon);
        var button = UiKit.Pressable(node, node.GetComponent<Image>());
        var c = node.AddComponent<T>();
        c.border = border;
        c.iconImg = icon;
        c.button = button;
        // The value sits on a dark strip: the portrait behind it can be as light as the text.
        var back = UiKit.Child(node, "ValueBack", out var backRect);
        UiKit.Place(backRect, new Vector2(0.5f, 0), new Vector2(size * 0.86f, size * 0.22f), new Vector2(0, 8), new Vector2(0.5f, 0));
        // The strip lies over the button's picture, so it must not catch the pointer, or presses
        // on it would miss the button.
        UiKit.Fill(back, new Color(0, 0, 0, 0.55f), size * 0.11f).RaycastTarget = false;
        c.valueBack = back;
        // A sibling of the strip with the same height and offset, not its child: hiding valueBack
        // leaves this text showing, so the two have to be switched separately.
        c.valueLbl = UiKit.Text(node, "Value", "", size * 0.15f);
        UiKit.Place(c.valueLbl.Rect, new Vector2(0.5f, 0), new Vector2(size, size * 0.22f), new Vector2(0, 8), new Vector2(0.5f, 0));
        return c;
    }

    public static MaterialIcon Material(Node parent, float size = 140)
    {
        var node = Square(parent, "MaterialIcon", size, out var border, out var icon);
        // The button is added directly here and not through UiKit.Pressable, so a change to that
        // helper does not reach material icons.
        var button = node.AddComponent<Button>();
        button.TargetGraphic = node.GetComponent<Image>();
        var m = node.AddComponent<MaterialIcon>();
        m.border = border;
        m.icon = icon;
        m.button = button;
        m.amount = UiKit.Text(node, "Amount", "", size * 0.18f);
        UiKit.Place(m.amount.Rect, new Vector2(0.5f, 0), new Vector2(size, size * 0.24f), new Vector2(0, 6), new Vector2(0.5f, 0));
        return m;
    }

    public static SubmissionListItem Mission(Node parent) => Mission<SubmissionListItem>(parent);

    /// <summary>
    /// The subclass is chosen through T as for character icons. A preferred height is given but no
    /// preferred width, so a layout gets no wish from the row about its width.
    /// </summary>
    public static T Mission<T>(Node parent) where T : SubmissionListItem, new()
    {
        var node = UiKit.Child(parent, "SubmissionListItem", out var rect);
        rect.SizeDelta = new Vector2(900, 120);
        rect.PreferredHeight = 120;
        UiKit.Fill(node, new Color(0.08f, 0.12f, 0.24f, 0.9f), 18);
        var s = node.AddComponent<T>();
        var mark = UiKit.Child(node, "Unfinish", out var markRect);
        UiKit.Place(markRect, new Vector2(0, 0.5f), new Vector2(40, 40), new Vector2(30, 0), new Vector2(0, 0.5f));
        s.unfinish = UiKit.Fill(mark, UiKit.SecondaryFill, 20);
        var done = UiKit.Child(mark, "Finish", out var doneRect);
        // An inset of 8 in the 40 wide mark leaves 24, and the radius of 12 makes that a full disc
        // inside the outer one.
        doneRect.Stretch(8, 8, 8, 8);
        s.finish = UiKit.Fill(done, Pictures.Green, 12);
        // The image is disabled, not its node, so finishing a mission means setting Enabled on
        // this component.
        s.finish.Enabled = false;
        s.description = UiKit.Text(node, "Description", "", UiKit.SmallSize, UiKit.TextMain, TextAnchor.MiddleLeft);
        // The right inset of 340 clears the reward row, which is 320 wide and sits 16 from the
        // edge. Widening that row means raising this inset too.
        s.description.Rect.Stretch(100, 0, 340, 0);
        var row = UiKit.Child(node, "Rewards", out var rowRect);
        UiKit.Place(rowRect, new Vector2(1, 0.5f), new Vector2(320, 100), new Vector2(-16, 0), new Vector2(1, 0.5f));
        var layout = row.AddComponent<HorizontalLayout>();
        layout.Spacing = 10;
        layout.ChildAlignment = TextAnchor.MiddleRight;
        s.container = row;
        // At 96 the icon fits the 100 high row, and three of them with two gaps of 10 take 308 of
        // its 320 width. A fourth would need 414.
        s.rewardTemplate = Reward(row, 96);
        s.rewardTemplate.Node.SetActive(false);
        return s;
    }

    /// <summary>A skill row: its picture on the left, the name with the cooldown on one line and the description
    /// wrapping under them.</summary>
    public static SkillListItem SkillRow(Node parent, float height = 140)
    {
        var node = UiKit.Child(parent, "SkillListItem", out var rect);
        rect.PreferredHeight = height;
        UiKit.Fill(node, new Color(0.08f, 0.12f, 0.24f, 0.9f), 16);
        var s = node.AddComponent<SkillListItem>();
        var iconNode = UiKit.Child(node, "Icon", out var iconRect);
        UiKit.Place(iconRect, new Vector2(0, 1), new Vector2(60, 60), new Vector2(16, -16), new Vector2(0, 1));
        s.icon = iconNode.AddComponent<Glyph>();
        s.name = UiKit.Text(node, "Name", "", UiKit.SmallSize, UiKit.Accent, TextAnchor.MiddleLeft);
        s.name.Wrap = false;
        s.name.Rect.SetAnchors(new Vector2(0, 1), Vector2.One);
        s.name.Rect.Pivot = new Vector2(0, 1);
        // The top line runs from 10 to 52 below the edge, matching the 42 high cooldown texts. On
        // the left, 92 is the 16 margin, the 60 icon and a gap of 16; on the right, 236 stays 12
        // clear of the caption, which starts 224 from the edge.
        s.name.Rect.OffsetMin = new Vector2(92, -52);
        s.name.Rect.OffsetMax = new Vector2(-236, -10);
        var caption = UiKit.Text(node, "CooldownKey", "", UiKit.SmallSize - 8, UiKit.TextDim, TextAnchor.MiddleRight);
        caption.Node.AddComponent<LocaleLabel>().key = "lbl_detail_cooldown";
        UiKit.Place(caption.Rect, new Vector2(1, 1), new Vector2(150, 42), new Vector2(-74, -10), new Vector2(1, 1));
        s.cooldown = UiKit.Text(node, "Cooldown", "", UiKit.SmallSize - 4, UiKit.TextMain, TextAnchor.MiddleRight);
        UiKit.Place(s.cooldown.Rect, new Vector2(1, 1), new Vector2(56, 42), new Vector2(-14, -10), new Vector2(1, 1));
        s.description = UiKit.Text(node, "Description", "", UiKit.SmallSize - 6, UiKit.TextMain, TextAnchor.UpperLeft);
        // Starts 56 down, just under the name line. With the default height of 140 that leaves 76
        // for the text, and what does not fit is cut off.
        s.description.Rect.Stretch(92, 8, 16, 56);
        s.description.Overflow = TextOverflow.Truncate;
        // The row hides itself here, so the caller need not, but a clone must be activated before
        // it shows.
        node.SetActive(false);
        return s;
    }

    public static AnnouncementListItem AnnouncementItem(Node parent)
    {
        var node = UiKit.Child(parent, "AnnouncementListItem", out _);
        UiKit.Fill(node, new Color(0.08f, 0.12f, 0.24f, 0.9f), 18);
        // The column stacks its children in the order they are created below: title, date, banner,
        // content. Moving a creation line moves that block on screen.
        var column = node.AddComponent<VerticalLayout>();
        column.Padding = new Padding(28, 28, 20, 20);
        column.Spacing = 10;
        column.ControlChildWidth = true;
        column.ChildForceExpandWidth = true;
        column.ControlChildHeight = true;
        var a = node.AddComponent<AnnouncementListItem>();
        a.title = UiKit.Text(node, "Title", "", UiKit.HeadingSize, UiKit.Accent, TextAnchor.MiddleLeft);
        a.date = UiKit.Text(node, "Date", "", UiKit.SmallSize, UiKit.TextDim, TextAnchor.MiddleLeft);
        var banner = UiKit.Child(node, "Banner", out var bannerRect);
        bannerRect.PreferredHeight = 200;
        // The section's node is kept beside its image, so an announcement without a picture can
        // drop the whole block from the column and not just blank it.
        a.bannerSection = banner;
        a.bannerImg = UiKit.Fill(banner, new Color(0.12f, 0.18f, 0.32f), 12);
        a.content = UiKit.Text(node, "Content", "", UiKit.BodySize, UiKit.TextMain, TextAnchor.UpperLeft);
        return a;
    }
}
