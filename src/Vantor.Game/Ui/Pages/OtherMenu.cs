using Vantor.Game.Data;
using Vantor.Platform;

namespace Vantor.Game.Ui.Pages;

/// <summary>
/// The other-menu section: the player information, settings, help, credits, the gallery, the game's web pages and
/// the way back to the title. Each press first makes its button rest for a moment, so a double tap opens one page.
/// </summary>
public class OtherMenu : UIPage
{
    /// <summary>The version record's fields that hold each web page's address, by button.</summary>
    public const string ContactLink = "siteLink", FacebookLink = "gameFacebookLink", TwitterLink = "gameTwitterLink",
        DiscordLink = "gameDiscordLink", TermsLink = "termsOfServiceLink";

    public void OnPlayerInfoClick(Button? button) => Open(button, UIPageIds.PLAYER_INFO);
    public void OnSettingClick(Button? button) => Open(button, UIPageIds.SETTING);
    public void OnCreditClick(Button? button) => Open(button, UIPageIds.CREDIT);
    /// <summary>The gallery hub: the formation and the character, item and material lists.</summary>
    public void OnGalleryClick(Button? button) => Open(button, UIPageIds.GALLERY);

    public void OnHelpClick(Button? button)
    {
        Utility.WaitToInteractive(button);
        TutorialDialog.ShowTutorialDialog(null);
    }

    public void OnContactClick(Button? button) => OpenLink(button, ContactLink);
    public void OnFacebookClick(Button? button) => OpenLink(button, FacebookLink);
    public void OnTwitterClick(Button? button) => OpenLink(button, TwitterLink);
    public void OnDiscordClick(Button? button) => OpenLink(button, DiscordLink);
    public void OnTermsClick(Button? button) => OpenLink(button, TermsLink);

    public void OnTitleClick(Button? button)
    {
        Utility.WaitToInteractive(button);
        UIController.ChangeScene(UIController.TitleScene, null);
    }

    private static void Open(Button? button, UIPageIds id)
    {
        Utility.WaitToInteractive(button);
        var ui = UIController.instance;
        ui?.ShowPage<UIPage>(id, ui.pageContainer1);
    }

    private static void OpenLink(Button? button, string field)
    {
        Utility.WaitToInteractive(button);
        string url = WebLink(RuntimeData.instance?.versionResponse, field);
        if (string.IsNullOrEmpty(url))
        {
            Log.Warning($"[OtherMenu] OpenLink: the version record has no {field}.");
            return;
        }
        if (Engine.Current.Services.Get<IDevice>() is { } device) device.OpenUrl(url);
        else Log.Warning($"[OtherMenu] OpenLink: no device to open {url}.");
    }

    /// <summary>The address a version record keeps under <paramref name="field"/> (its JSON key), or "".</summary>
    public static string WebLink(object? versionRecord, string field) =>
        versionRecord?.GetType().GetField(field)?.GetValue(versionRecord) as string ?? "";
}

/// <summary>The credits: who made the game (authored in the page).</summary>
public class Credit : UIPage { }

/// <summary>The player information with the lifetime statistics (authored in the page).</summary>
public class PlayerInfo : UIPage { }
