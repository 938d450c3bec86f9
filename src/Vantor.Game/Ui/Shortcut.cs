using System.Globalization;
using Vantor.Platform;

namespace Vantor.Game.Ui;

public enum ShortcutTypes { PAGE = 0, LINK = 1, DIALOG = 2 }

/// <summary>Where a tap on a home banner leads: a page, an address or a dialog, with data for the page.</summary>
public class Shortcut
{
    public ShortcutTypes type;
    public string value = "";
    public List<KeyValue>? data;
}

/// <summary>A shortcut that cannot be followed; nothing was opened.</summary>
public sealed class ShortcutException(string message) : Exception(message);

/// <summary>Opens shortcuts. A bad value ends the shortcut with its message; nothing opens and the caller goes on.</summary>
public static class ShortcutExtension
{
    /// <summary>The menu scene's main folder view (set by the menu scene).</summary>
    public static FolderView? MenuTabs => Engine.Current.Instances.GetAlive<MenuSceneAnchor>()?.tabs;

    public static void OpenShortcut(this Behaviour? caller, Shortcut shortcut)
    {
        try { Open(shortcut); }
        catch (ShortcutException e) { Log.Error(e.Message); }
    }

    private static void Open(Shortcut shortcut)
    {
        switch (shortcut.type)
        {
            case ShortcutTypes.DIALOG:
            {
                var id = (DialogIds)Number(shortcut.value);
                DialogController.CreateDedicateDialog<Dialog>(id)?.Popup();
                break;
            }
            case ShortcutTypes.LINK:
                if (Engine.Current.Services.Get<IDevice>() is { } device) device.OpenUrl(shortcut.value);
                else Log.Warning($"[Shortcut] OpenShortcut: no device service to open {shortcut.value}.");
                break;
            case ShortcutTypes.PAGE:
            {
                if (Engine.Current.Scenes.ActiveName != UIController.MenuScene) { OpenPage(shortcut); break; }
                var anchor = Engine.Current.Instances.GetAlive<MenuSceneAnchor>();
                if (anchor == null) throw new ShortcutException("[Shorcut] OpenShortcut: menu scene instance cannot be found.");
                var tabs = anchor.tabs ?? throw new ShortcutException("[Shortcut] OpenShortcut: menu scene folder cannot be found.");
                int id = Number(shortcut.value);
                int index = tabs.tabs.FindIndex(t => t.associatedObject?.GetComponent<UIPage>() is { } p && (int)p.id == id);
                if (index >= 0) tabs.SetTabIndex(index);
                else OpenPage(shortcut);
                break;
            }
            default:
                Log.Warning($"[Shortcut] OpenShortcut: unknown shortcut type {(int)shortcut.type}; nothing opened.");
                break;
        }
    }

    /// <summary>Opens the page of the shortcut's id in the first page container and hands it the data.</summary>
    public static UIPage? OpenPage(Shortcut shortcut)
    {
        int id = Number(shortcut.value);
        var controller = UIController.instance;
        if (controller == null) { Log.Error("[Shortcut] OpenPage: there is no navigation controller."); return null; }
        var page = controller.ShowPage<UIPage>((UIPageIds)id, controller.pageContainer1);
        if (page == null) return null;
        var table = new Dictionary<string, string>();
        foreach (var kv in shortcut.data ?? []) if (kv?.key != null) table[kv.key] = kv.value ?? "";
        page.SetData(table);
        return page;
    }

    private static int Number(string value) =>
        int.TryParse(value, NumberStyles.Integer, CultureInfo.InvariantCulture, out int n)
            ? n
            : throw new ShortcutException(string.Format("Cannot open shortcut page, expected integer but {0} is get.", value));
}

/// <summary>The menu scene's anchor: its main folder view (registered while the scene lives).</summary>
public sealed class MenuSceneAnchor : Behaviour
{
    public FolderView? tabs;

    protected override void OnCreate() => Engine.Current.Instances.Set(this);

    protected override void OnDestroy()
    {
        if (Engine.HasCurrent) Engine.Current.Instances.Release(this);
    }
}
