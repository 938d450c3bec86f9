/*
 * Holds the keys that choose which value an icon shows, and two icons that other UI code fills
 * through their Set methods. CharacterIcon shows a character with one value, whose text comes from
 * CharacterValues, and turns a held press or a secondary click into onLongClick. Its drags go to
 * the surrounding ScrollView, so a list can still be scrolled from an icon. MaterialIcon takes its
 * material and its amount in separate calls.
 */
using System.Globalization;
using Vantor.Game.Data;
using Vantor.Platform;

namespace Vantor.Game.Ui;

/// <summary>
/// CharacterValues gives no text for NONE, ID and UNLOCK_TIME, and sorts by id for those three and
/// NAME.
/// </summary>
public enum CharacterDisplayKeys { NONE = 0, ID = 1, NAME = 2, LEVEL = 3, HP = 4, SPEED = 5, DEFENSE = 6, AGILITY = 7, LIFETIME = 8, LENGTH = 9, OFFSET = 10, UNLOCK_TIME = 11 }

public enum ItemDisplayKeys { NONE = 0, ID = 1, NAME = 2, RARITY = 3, POWER = 4, MAX_POWER = 5 }

/// <summary>A character with one chosen value under it. A press held for <see cref="longClickTime"/>, or a
/// right click on the desktop, raises <see cref="onLongClick"/>: the character's details.</summary>
public class CharacterIcon : Behaviour, IPointerDownHandler, IPointerUpHandler, IBeginDragHandler, IDragHandler, IEndDragHandler, ISecondaryClickHandler
{
    public PlayerData? character;
    /// <summary>Seconds a press is held before it counts as a long press (default 0.5).</summary>
    public float longClickTime = 0.5f;
    public event Action<CharacterIcon>? onLongClick;
    [CloneIgnore] private Routine? _longPress;

    public void OnPointerDown(PointerEvent e)
    {
        // Stops the timer of an earlier press, so one press raises the event at most once.
        StopRoutine(_longPress);
        _longPress = StartRoutine(LongPress());
    }

    private System.Collections.IEnumerator LongPress()
    {
        // Real time, so the press also counts while the game is paused. The event comes while the
        // pointer is still down: at the default 0.5, letting go after 0.3 s raises nothing.
        yield return Wait.RealSeconds(longClickTime);
        onLongClick?.Invoke(this);
    }

    public void OnPointerUp(PointerEvent e) => StopRoutine(_longPress);

    // A drag that starts on the icon belongs to the list around it.
    public void OnBeginDrag(PointerEvent e) { StopRoutine(_longPress); Node.Parent?.GetComponentInParent<ScrollView>()?.OnBeginDrag(e); }
    /// <summary>
    /// The search starts at the parent; without a ScrollView above, the drag is dropped, but the
    /// long press is still cancelled.
    /// </summary>
    public void OnDrag(PointerEvent e) { StopRoutine(_longPress); Node.Parent?.GetComponentInParent<ScrollView>()?.OnDrag(e); }
    public void OnEndDrag(PointerEvent e) => Node.Parent?.GetComponentInParent<ScrollView>()?.OnEndDrag(e);

    public void OnSecondaryClick(PointerEvent e) => onLongClick?.Invoke(this);

    public Glyph? iconImg, border;
    public Label? valueLbl;
    /// <summary>The dark strip under the value, shown only when there is a value to read.</summary>
    public Node? valueBack;
    public Button? button;

    public void SetCharacter(int charId, CharacterDisplayKeys valueKey) => SetCharacter(ResourceLibrary.instance?.players?.Get(charId), valueKey);

    public virtual void SetCharacter(PlayerData? value, CharacterDisplayKeys valueKey)
    {
        // Stored first, because SetDisplayValue reads the field. A null character still reaches
        // the picture call, then ends in the error logged there.
        character = value;
        if (iconImg != null) Pictures.Show(iconImg, value == null ? null : new Picture(value.icon));
        else Log.Warning("[CharacterIcon] SetCharacter: icon image cannot be found.");
        SetDisplayValue(valueKey);
    }

    public virtual void SetDisplayValue(CharacterDisplayKeys key)
    {
        // Both early returns leave the previous text and strip as they were.
        if (character == null) { Log.Error("[CharacterIcon] SetDisplayValue: character cannot be found."); return; }
        if (valueLbl == null) { Log.Warning("[CharacterIcon] SetDisplayValue: value label cannot be found."); return; }
        // For AGILITY, 0.25 gives "25%"; NONE gives an empty text, which hides the strip below.
        valueLbl.Text = CharacterValues.Text(character, key);
        valueBack?.SetActive(valueLbl.Text.Length > 0);
    }
}

/// <summary>A material with an amount ("owned/needed", red when short).</summary>
public class MaterialIcon : Behaviour
{
    public UpgradeMaterial? material;
    public Button? button;
    public Glyph? border, icon;
    public Label? amount;

    public void SetMaterial(int materialId) => SetMaterial(ResourceLibrary.instance?.materials?.Get(materialId));

    public void SetMaterial(UpgradeMaterial? value)
    {
        material = value;
        if (icon != null) Pictures.Show(icon, value == null ? null : new Picture(value.icon));
        else Log.Error("[MaterialIcon] SetMaterial: icon cannot be found.");
        // Without a material the frame of grade 1 is shown.
        if (border != null) Pictures.Show(border, Pictures.Frame(value?.grade ?? 1));
        else Log.Warning("[MaterialIcon] SetMaterial: border cannot be found.");
    }

    /// <summary>
    /// Red from zero down: 0 becomes "&lt;color=red&gt;0&lt;/color&gt;", 1 stays plain.
    /// </summary>
    public void SetAmount(int value) => SetText(Red(value <= 0, value.ToString(CultureInfo.InvariantCulture)));

    public void SetAmount(int owned, int needed)
    {
        // Having exactly enough is not short: 5 of 5 gives a plain "5/5", while 3 of 5 puts the
        // whole "3/5" in red.
        bool shortOf = owned < needed;
        SetText(string.Format(CultureInfo.InvariantCulture, "{0}{1}/{2}{3}", shortOf ? "<color=red>" : "", owned, needed, shortOf ? "</color>" : ""));
    }

    private static string Red(bool red, string text) => string.Format("{0}{1}{2}", red ? "<color=red>" : "", text, red ? "</color>" : "");

    private void SetText(string text)
    {
        if (amount == null) { Log.Warning("[MaterialIcon] SetAmount: amount label cannot be found."); return; }
        amount.Text = text;
    }
}
