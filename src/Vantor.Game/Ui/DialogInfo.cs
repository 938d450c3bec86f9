namespace Vantor.Game.Ui;

/// <summary>A picture by its name in the library (icons, frames); drawn by <see cref="Pictures"/>.</summary>
public readonly record struct Picture(string name)
{
    public override string ToString() => name;
}

/// <summary>What a dialog shows: title, text, icon, buttons and what a tap outside the panel does. A value: each
/// constructor copies the buttons into a list of its own; omitted texts are empty, icon and cancel none.</summary>
public struct DialogInfo
{
    public string title;
    public string description;
    public Picture? icon;
    public List<DialogButtonInfo> buttonInfos;
    public Action<Dialog>? onCancel;

    public DialogInfo(params DialogButtonInfo[] buttons) : this("", "", null, null, buttons) { }
    public DialogInfo(string title, string description, params DialogButtonInfo[] buttons) : this(title, description, null, null, buttons) { }
    public DialogInfo(string title, string description, Action<Dialog>? onCancel, params DialogButtonInfo[] buttons)
        : this(title, description, null, onCancel, buttons) { }
    public DialogInfo(string description, DialogButtonInfo[] buttons) : this("", description, null, null, buttons) { }
    public DialogInfo(string description, Action<Dialog>? onCancel, params DialogButtonInfo[] buttons)
        : this("", description, null, onCancel, buttons) { }

    public DialogInfo(string title, string description, Picture? icon, Action<Dialog>? onCancel, params DialogButtonInfo[] buttons)
    {
        this.title = title ?? "";
        this.description = description ?? "";
        this.icon = icon;
        this.onCancel = onCancel;
        buttonInfos = new List<DialogButtonInfo>(buttons ?? []);
    }
}

/// <summary>One button of a dialog: picture, text, action (given the dialog) and whether it can be pressed.
/// Omitted: no icon, an empty text, no action, pressable.</summary>
public struct DialogButtonInfo
{
    public Picture? icon;
    public string message;
    public Action<Dialog>? onClick;
    public bool isEnabled;

    public DialogButtonInfo(Picture? icon, Action<Dialog>? onClick) : this(icon, "", true, onClick) { }
    public DialogButtonInfo(Picture? icon, bool isEnabled) : this(icon, "", isEnabled, null) { }
    public DialogButtonInfo(Picture? icon, bool isEnabled, Action<Dialog>? onClick) : this(icon, "", isEnabled, onClick) { }
    public DialogButtonInfo(string message, Action<Dialog>? onClick) : this(null, message, true, onClick) { }
    public DialogButtonInfo(string message, bool isEnabled) : this(null, message, isEnabled, null) { }
    public DialogButtonInfo(string message, bool isEnabled, Action<Dialog>? onClick) : this(null, message, isEnabled, onClick) { }
    public DialogButtonInfo(Picture? icon, string message, Action<Dialog>? onClick) : this(icon, message, true, onClick) { }
    public DialogButtonInfo(Picture? icon, string message, bool isEnabled) : this(icon, message, isEnabled, null) { }

    public DialogButtonInfo(Picture? icon, string message, bool isEnabled, Action<Dialog>? onClick)
    {
        this = default;
        Init(ref this, icon, message, onClick, isEnabled);
    }

    /// <summary>Fills an existing record.</summary>
    public static void Init(ref DialogButtonInfo info, Picture? icon, string message, Action<Dialog>? onClick, bool isEnabled = true)
    {
        info.icon = icon;
        info.message = message ?? "";
        info.onClick = onClick;
        info.isEnabled = isEnabled;
    }
}
