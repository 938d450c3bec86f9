/*
 * Checks how input schemes are built from the shipped collection or from JSON, how the stored
 * preference picks one, and how the tap schemes place their countdown in a running battle. The
 * stored choice is a position in the array, so the order of schemes and the slots of bad entries
 * matter. The first class works on templates with its own engine, store and log capture; the
 * second starts a battle through its base class and drives it with keys, taps and frames.
 */
using Vantor.Game.Battle;
using Vantor.Game.Data;
using Vantor.Game.Scenes.Templates;
using Vantor.Game.Tests.Shielding;
using Vantor.Platform;

namespace Vantor.Game.Tests.Movement;

public class InputCollectionTests : IDisposable
{
    private readonly Engine _engine = new();
    private readonly MemoryPreferenceStore _store = new();
    private readonly LogCapture _logs = Log.Capture();

    /// <summary>
    /// Prefs.Store is static, so a fresh store is put in for each test; otherwise an input id
    /// stored by one test would decide the scheme of the next.
    /// </summary>
    public InputCollectionTests() => Prefs.Store = _store;

    public void Dispose()
    {
        _logs.Dispose();
        _engine.Dispose();
        GC.SuppressFinalize(this);
    }

    [Fact]
    public void The_shipped_collection_holds_the_four_schemes_in_order_with_the_classic_shield_keys()
    {
        var inputs = InputTemplates.BuiltIn();
        // The order is fixed because INPUT_ID is an index into this array; moving a scheme would
        // change what a stored number selects.
        Assert.Equal(InputTemplates.SchemeNames, inputs.Select(n => n!.GetComponent<InputController>()!.GetType().Name));
        Assert.Equal([Key.Space, Key.LeftShift], inputs[0]!.GetComponent<InputController>()!.shieldKeys);
        Assert.All(inputs.Skip(1), n => Assert.Empty(n!.GetComponent<InputController>()!.shieldKeys));
        Assert.Empty(_logs.Errors);
    }

    [Theory]
    // stored INPUT_ID (null: none), scheme taken (null: none, with a log line)
    [InlineData(null, "Input_Classic", null)]
    [InlineData(2, "Input_Self", null)]
    [InlineData(3, "Input_Toggle", null)]
    [InlineData(4, null, "Out of index exception, id 4 cannot be found")]
    [InlineData(-1, null, "Unexpected input controller id: -1")]
    public void The_scheme_is_taken_at_the_stored_index(int? stored, string? expected, string? logged)
    {
        // A null case leaves the preference unset, which selects Input_Classic. With four schemes
        // the valid ids are 0 to 3, so 4 is the first one past the end.
        if (stored is { } id) Prefs.SetInt(Constant.PrefKeys.InputId, id);
        var chosen = InputTemplates.Choose(InputCollection.BuiltIn().inputs!);
        Assert.Equal(expected, chosen?.GetComponent<InputController>()?.GetType().Name);
        // Compares the whole error list, so a successful choice must log nothing.
        Assert.Equal(logged == null ? [] : [logged], _logs.Errors);
    }

    /// <summary>
    /// An unknown or null entry keeps its slot, so the second scheme stays at index 1. Unreadable
    /// or empty text gives an empty array instead of an exception. Of the three shield keys Space
    /// alone remains; "7" is refused although plain enum parsing accepts numbers.
    /// </summary>
    [Theory]
    [InlineData("{\"inputs\":[{\"template\":\"Input_Joystick\"},{\"template\":\"Input_Screen\"}]}", 2, "unknown input scheme")]
    [InlineData("{\"inputs\":[{\"template\":\"Input_Classic\",\"shieldKeys\":[\"Space\",\"Hyper\",\"7\"]}]}", 1, "unknown key")]
    [InlineData("{\"inputs\":[null,{\"template\":\"Input_Toggle\"}]}", 2, "is empty")]
    [InlineData("{\"inputs\":", 0, "cannot be read")]
    [InlineData("", 0, "has no inputs")]
    public void Bad_entries_are_logged_and_keep_the_indexes_of_the_others(string json, int count, string logged)
    {
        var inputs = InputTemplates.FromJson(json);
        Assert.Equal(count, inputs.Length);
        Assert.Contains(_logs.Texts, l => l.Contains(logged));
        if (count == 2) Assert.NotNull(inputs[1]);
        if (logged == "unknown key") Assert.Equal([Key.Space], inputs[0]!.GetComponent<InputController>()!.shieldKeys);
    }
}

public class SchemeStartTests : BattleSceneTest
{
    [Theory]
    [InlineData("Input_Screen")]
    [InlineData("Input_Self")]
    public void The_tap_schemes_put_their_countdown_on_the_character_shown_only_while_a_shield_counts_down(string scheme)
    {
        StartBattle(scheme);
        var timerObj = scheme == "Input_Screen" ? ((Input_Screen)Scheme).shieldTimerObj! : ((Input_Self)Scheme).shieldTimerObj!;
        Assert.Same(Player.attrContainer, timerObj.Parent);
        Assert.Equal(1, timerObj.SiblingIndex);
        Assert.Same(Shields.timerImage, Scheme.shieldTimer);
        Assert.False(timerObj.ActiveSelf);
        // Input_Screen takes a tap away from the character, but Input_Self needs it on the
        // character, so the world position is converted to the screen.
        var tapAt = scheme == "Input_Screen" ? new System.Numerics.Vector2(300, 300) : Screen(Player.Node.Position2D);
        Tap(tapAt);
        // The tap turns drawing on, and this drag draws the shield whose countdown makes the timer
        // visible.
        DragWorld(Path(new System.Numerics.Vector2(1, 0), new System.Numerics.Vector2(1, 2), 4));
        Step(3);
        Assert.True(timerObj.ActiveSelf);
        Player.hp = 0;
        // The timer is hidden by the next frame after the death.
        Step();
        Assert.False(timerObj.ActiveSelf);
    }

    [Theory]
    [InlineData("Input_Screen")]
    [InlineData("Input_Self")]
    public void Without_an_attribute_container_the_countdown_follows_the_character(string scheme)
    {
        // Without a container there is no parent to carry the timer along, so its position has to
        // be updated as the character moves.
        StartBattle(scheme, character: p => p.attrContainer = null);
        var timerObj = scheme == "Input_Screen" ? ((Input_Screen)Scheme).shieldTimerObj! : ((Input_Self)Scheme).shieldTimerObj!;
        KeyDown(Key.D);
        Step(10);
        KeyUp(Key.D);
        Step();
        // Guards the comparison below: if the character had not moved, a timer standing still
        // could pass too.
        Assert.True(Player.Node.Position.X > 0.5f);
        Near(Player.Node.Position2D, timerObj.Position2D);
    }

    [Fact]
    public void The_self_schemes_touch_area_follows_the_character()
    {
        StartBattle("Input_Self");
        var area = Scheme.Node.FindDescendant("SelfArea")!.GetComponent<UiRect>()!;
        KeyDown(Key.D);
        // Twenty frames at about 0.1 units carry the character some 2 units, enough to show that
        // the area moved with it.
        Step(20);
        KeyUp(Key.D);
        Step();
        Assert.True(area.ContainsScreenPoint(Screen(Player.Node.Position2D)));
        Assert.True(Player.Node.Position.X > 1f);
    }
}
