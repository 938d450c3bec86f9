using System.Collections;
using System.Globalization;
using Vantor.Platform;

namespace Vantor.Game.Battle;

/// <summary>A dialog the battle asks for: title and text (already localised), buttons, and the button taken when
/// the dialog is closed without a choice (a tap outside it) or when there is no dialog screen, so that the battle
/// always has a way on.</summary>
public sealed record BattleDialog(string title, string text, IReadOnlyList<BattleDialogButton> buttons, int fallbackButton = 0);

/// <summary>A button of a battle dialog: its label key and what runs once the dialog has closed.</summary>
public sealed record BattleDialogButton(string label, Action? onClosed);

/// <summary>The continue offer after a death: prices and what each choice does. The screen that shows it stops
/// its own countdown and closes itself before calling the choice.</summary>
public sealed class ContinueOffer
{
    public float countdown = 5f;
    public float skipShownAfter = 2f;
    public int diamondPrice;
    public int adsPrice;
    /// <summary>The countdown ran out, or the skip button was pressed.</summary>
    public Action onGiveUp = () => { };
    public Action onDiamond = () => { };
    public Action onAds = () => { };
}
