using Vantor.Game.Data;
using Vantor.Platform;

namespace Vantor.Game.Ui;

/// <summary>
/// The one host that clones dialogs, for the whole run. A dialog cloned without a container gets a canvas of its
/// own above everything, so each open dialog is its own layer and the newest lies on top. It also keeps the open
/// dialogs in the order they opened: the back key goes to the topmost one, and pages leave the key alone while
/// any dialog is up.
/// </summary>
public sealed class DialogController : SingleInstance<DialogController>
{
    public static DialogController? instance => Instance;

    /// <summary>Sorting order of a dialog's own canvas: above every page, header and HUD.</summary>
    public const int DialogSortingOrder = int.MaxValue;

    public Canvas? rootCanvas;
    /// <summary>Where dialogs are cloned; null: each at the scene root on a canvas of its own.</summary>
    public Node? dialogContainer;
    /// <summary>The generic dialog.</summary>
    public Dialog? dialogTemplate;

    [CloneIgnore] private readonly List<Dialog> _open = new();

    /// <summary>Dialogs popped up and not yet destroyed, the oldest first.</summary>
    public IReadOnlyList<Dialog> openDialogs => _open;

    /// <summary>The dialog the back key goes to, or null.</summary>
    public Dialog? topDialog => _open.Count > 0 ? _open[^1] : null;

    /// <summary>A dialog is on screen (pages then ignore the back key).</summary>
    public static bool IsDialogUp => instance is { } c && c._open.Count > 0;

    protected override void OnUpdate()
    {
        _open.RemoveAll(d => !Node.IsAlive(d));
        if (Input.BackPressed && topDialog is { IsAnimating: false } top && !GameServices.Tutorial.holdsScreen) top.OnBackKey();
    }

    internal void Opened(Dialog d)
    {
        _open.Remove(d);
        _open.Add(d);
    }

    internal void Closed(Dialog d) => _open.Remove(d);

    // ---- creation ----

    public static Dialog? CreateDialog(Dialog? origin = null) => Clone(origin, useDefault: true);

    public static Dialog? CreateDialog(DialogInfo info, Dialog? origin = null)
    {
        var d = CreateDialog(origin);
        d?.Setup(info);
        return d;
    }

    public static T? CreateDedicateDialog<T>(T? origin) where T : Dialog => Clone(origin, useDefault: false) as T;

    /// <summary>The template of <paramref name="id"/> in the library's dialog collection, as a <typeparamref name="T"/>.</summary>
    public static T? CreateDedicateDialog<T>(DialogIds id) where T : Dialog
    {
        var template = ResourceLibrary.instance?.dialogs?.Get(id) as T;
        if (instance == null)
        {
            Log.Error("[Dialog Controller Error] No dialog controller can be found.");
            return null;
        }
        return CreateDedicateDialog(template);
    }

    private static Dialog? Clone(Dialog? origin, bool useDefault)
    {
        var controller = instance;
        if (controller == null)
        {
            Log.Error("[Dialog Controller Error] No dialog controller can be found.");
            return null;
        }
        var template = origin ?? (useDefault ? controller.dialogTemplate : null);
        if (template == null)
        {
            Log.Error("[Dialog Error] No template can be found to instantiate.");
            return null;
        }
        var container = Node.IsAlive(controller.dialogContainer) ? controller.dialogContainer : null;
        var node = Node.Clone(template.Node, container);
        node.SetActive(false);
        var dialog = node.GetComponent<Dialog>()!;
        if (container == null) AddCanvas(dialog);
        return dialog;
    }

    /// <summary>Gives a dialog cloned outside the container its own canvas, above everything.</summary>
    public static void AddCanvas(Dialog dialog)
    {
        var canvas = dialog.GetComponent<Canvas>() ?? dialog.AddComponent<Canvas>();
        canvas.OverrideSorting = true;
        canvas.SortingOrder = DialogSortingOrder;
        var rect = dialog.GetComponent<UiRect>() ?? dialog.AddComponent<UiRect>();
        rect.Stretch();
    }
}
