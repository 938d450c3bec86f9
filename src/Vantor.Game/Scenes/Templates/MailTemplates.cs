/*
 * Builds the mail page and the row it clones for a mail. Page makes the shell first, then hangs
 * the refresh button, the scrolling list and the empty note on it, storing each in the page's
 * fields for MailListPage to drive. Item builds one row inside the list's content, with a reward
 * icon from IconTemplates, and Page hides it as the template. Fixed texts get a LocaleLabel with a
 * key, while texts that differ per mail start empty.
 */
using System.Numerics;
using Vantor.Game.Ui;
using Vantor.Game.Ui.Pages;
using Vantor.Platform;

namespace Vantor.Game.Scenes.Templates;

/// <summary>The mail page built in code: a scrolling list of mails under the title, a refresh control.</summary>
public static class MailTemplates
{
    public static UIPage Page(bool canBack)
    {
        var page = PageTemplates.Shell<MailListPage>(UIPageIds.MAIL, canBack);
        PageTemplates.LocalTitle(page, "lbl_mail_title");
        var refresh = UiKit.Button(page.Node, "Refresh", "", new Vector2(300, 90), UiKit.SecondaryFill);
        // Anchor and pivot are both the top right corner, so the offset is the gap to the button's
        // own corner: 60 from the right edge and 15 below the header.
        UiKit.Place(refresh.button.GetComponent<UiRect>()!, Vector2.One, new Vector2(300, 90), new Vector2(-60, -PageTemplates.HeaderHeight - 15), Vector2.One);
        refresh.label.Node.AddComponent<LocaleLabel>().key = "lbl_refresh";
        page.refreshButton = refresh.button;

        var content = PageTemplates.ScrollList(page, "Mails", 120, 20);
        page.container = content;
        page.itemTemplate = Item(content);
        // The template sits in the same container as its clones, so left active it would show as a
        // blank row.
        page.itemTemplate.Node.SetActive(false);

        var empty = UiKit.Text(page.Node, "Empty", "", UiKit.HeadingSize, UiKit.TextDim);
        UiKit.Place(empty.Rect, new Vector2(0.5f, 0.5f), new Vector2(1200, 80), new Vector2(0, -40));
        empty.Node.AddComponent<LocaleLabel>().key = "lbl_mail_empty";
        // Starts hidden, so the note does not show before the page knows whether there are mails.
        empty.Node.SetActive(false);
        page.emptyNote = empty.Node;
        return page;
    }

    /// <summary>
    /// Laid out from the left as envelope (36 to 106), reward (134 to 274), separator (300) and
    /// texts (from 330). Changing one width means moving what follows it.
    /// </summary>
    private static MailListItem Item(Node parent)
    {
        var node = UiKit.Child(parent, "Mail", out var rect);
        rect.PreferredHeight = 190;
        UiKit.Edged(node, 24);
        var item = node.AddComponent<MailListItem>();

        var envelope = UiKit.Child(node, "Envelope", out var envRect);
        UiKit.Place(envRect, new Vector2(0, 0.5f), new Vector2(70, 70), new Vector2(36, 0), new Vector2(0, 0.5f));
        Pictures.Show(envelope.AddComponent<Glyph>(), Pictures.Mail);
        item.rewardIcon = IconTemplates.Reward(node, 140);
        // The icon builder sets a size but no anchors, so the row has to place it. It stays
        // active, being part of the row and not a template.
        UiKit.Place(item.rewardIcon.GetComponent<UiRect>()!, new Vector2(0, 0.5f), new Vector2(140, 140), new Vector2(134, 0), new Vector2(0, 0.5f));
        var sep = UiKit.Child(node, "Separator", out var sepRect);
        UiKit.Place(sepRect, new Vector2(0, 0.5f), new Vector2(3, 130), new Vector2(300, 0), new Vector2(0, 0.5f));
        UiKit.Fill(sep, UiKit.PanelEdge);
        item.separator = sep;

        item.title = UiKit.Text(node, "Title", "", UiKit.HeadingSize - 4, UiKit.TextMain, TextAnchor.MiddleLeft);
        item.title.Rect.SetAnchors(new Vector2(0, 1), new Vector2(1, 1));
        item.title.Rect.Pivot = new Vector2(0, 1);
        item.title.Rect.OffsetMin = new Vector2(330, -80);
        item.title.Rect.OffsetMax = new Vector2(-700, -20);
        item.title.Wrap = false;
        item.description = UiKit.Text(node, "Description", "", UiKit.SmallSize, UiKit.TextDim, TextAnchor.UpperLeft);
        item.description.Rect.SetAnchors(Vector2.Zero, new Vector2(1, 0));
        item.description.Rect.OffsetMin = new Vector2(330, 16);
        // Measured from the bottom, the text spans 16 to 102, so in the 190 high row its top is 88
        // down, 8 under the title. The right inset of 340 clears the button, which reaches 296 in.
        item.description.Rect.OffsetMax = new Vector2(-340, 102);
        item.deadline = UiKit.Text(node, "Deadline", "", UiKit.SmallSize, UiKit.TextDim, TextAnchor.MiddleRight);
        UiKit.Place(item.deadline.Rect, Vector2.One, new Vector2(380, 56), new Vector2(-340, -22), Vector2.One);
        item.deadline.Wrap = false;

        var (button, label, _) = UiKit.Button(node, "Redeem", "", new Vector2(260, 96));
        UiKit.Place(button.GetComponent<UiRect>()!, new Vector2(1, 0.5f), new Vector2(260, 96), new Vector2(-36, 0), new Vector2(1, 0.5f));
        label.Node.AddComponent<LocaleLabel>().key = "lbl_redeem";
        item.button = button;

        var overlay = UiKit.Child(node, "Overlay", out var overlayRect);
        overlayRect.Stretch();
        UiKit.Fill(overlay, new Color(0, 0, 0, 0.5f), 24).RaycastTarget = false;
        var done = UiKit.Text(overlay, "Redeemed", "", UiKit.HeadingSize, UiKit.Accent);
        done.Rect.Stretch();
        done.Node.AddComponent<LocaleLabel>().key = "lbl_mail_redeemed";
        // The shade and its text share this node, so one switch shows both over the finished row.
        overlay.SetActive(false);
        item.overlay = overlay;
        return item;
    }
}
