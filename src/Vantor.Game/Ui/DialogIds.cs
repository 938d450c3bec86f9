namespace Vantor.Game.Ui;

/// <summary>The template keys of the dialog collection.</summary>
public enum DialogIds
{
    TEMPLATE = -1,
    CONTINUE = 0,
    /// <summary>Reserved: nothing opens a dialog of this id.</summary>
    ITEM_DETAIL = 1,
    LOADING = 2,
    SETTING = 3,
    /// <summary>Reserved: nothing opens a dialog of this id.</summary>
    STAGE_ENTER = 4,
    TUTORIAL = 5,
    PROGRESS = 6,
    ANNOUNCEMENT = 7,
    LANGUAGE = 8,
    LIST = 9,
    REWARD = 10,
}
