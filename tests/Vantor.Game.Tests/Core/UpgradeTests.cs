/*
 * Tests how UpgradeInfo entries change a number and how recipe items are consumed. Calculate
 * starts from an origin and chains the entries with the given key: a leading +, -, * or / works on
 * the running value, while a plain number replaces it. Called on an owner it uses only entries up
 * to the owner's level, whereas the static form takes the list without an owner. The int and float
 * versions are checked side by side because they differ in rounding and in which texts they can
 * read.
 */
namespace Vantor.Game.Tests.Core;

public class UpgradeTests : CoreTest
{
    /// <summary>
    /// A bare owner that only holds the data; the Calculate called on it is an extension method.
    /// </summary>
    private sealed class Upgradable : IUpgrade
    {
        public int maxLevel { get; set; } = 10;
        public int level { get; set; }
        public List<UpgradeInfo>? levelInfo { get; set; }
        public List<UpgradeRecipe>? recipe { get; set; }
    }

    private static UpgradeInfo Info(string key, string value, int level = 0) => new() { key = key, value = value, level = level };

    private static Upgradable Example(int level) => new()
    {
        level = level,
        levelInfo = [Info("atk", "+5", 1), Info("atk", "*2", 2), Info("atk", "40", 4), Info("hp", "+100", 0)],
    };

    /// <summary>
    /// Starting from 10, level 1 adds 5 to give 15, level 2 doubles that to 30, level 3 has no
    /// entry, and level 4 replaces the result with 40, which then holds. The hp entry must not
    /// touch atk.
    /// </summary>
    [Theory]
    [InlineData(0, 10)]
    [InlineData(1, 15)]
    [InlineData(2, 30)]
    [InlineData(3, 30)]
    [InlineData(4, 40)]
    [InlineData(9, 40)]
    public void Level_entries_chain_up_to_the_current_level(int level, int expected)
    {
        Assert.Equal(expected, Example(level).Calculate("atk", 10));
        Assert.Equal(expected, Example(level).Calculate("atk", 10f));
    }

    /// <summary>
    /// Integer division drops the fraction towards zero: 10/4 gives 2 and 10/-3 gives -3. A null
    /// means there is no integer result to check, since "0.5" is not a whole number. Spaces around
    /// the text are ignored.
    /// </summary>
    [Theory]
    [InlineData("+5", 15f, 15)]
    [InlineData("-5", 5f, 5)]
    [InlineData("*2", 20f, 20)]
    [InlineData("/4", 2.5f, 2)]
    [InlineData("7", 7f, 7)]
    [InlineData("+0.5", 10.5f, null)]
    [InlineData("/-3", -3.3333333f, -3)]
    [InlineData(" *3 ", 30f, 30)]
    public void Operators_on_an_origin_of_ten(string value, float expectedFloat, int? expectedInt)
    {
        var infos = new List<UpgradeInfo> { Info("k", value) };
        Assert.Equal(expectedFloat, UpgradeInfo.Calculate(infos, "k", 10f), 5);
        if (expectedInt is int i) Assert.Equal(i, UpgradeInfo.Calculate(infos, "k", 10));
    }

    [Fact]
    public void Division_by_zero_gives_infinity_in_floats_and_zero_in_integers()
    {
        var infos = new List<UpgradeInfo> { Info("k", "/0") };
        Assert.Equal(float.PositiveInfinity, UpgradeInfo.Calculate(infos, "k", 10f));
        // Plain integer division by zero would throw in C#, so Calculate has to treat this case
        // separately.
        Assert.Equal(0, UpgradeInfo.Calculate(infos, "k", 10));
    }

    [Fact]
    public void Integer_division_of_the_smallest_value_by_minus_one_wraps_instead_of_crashing()
    {
        var infos = new List<UpgradeInfo> { Info("k", "/-1") };
        // The true result, 2147483648, is one above the largest int, so it wraps back to the
        // smallest.
        Assert.Equal(int.MinValue, UpgradeInfo.Calculate(infos, "k", int.MinValue));
        Assert.Equal(-7, UpgradeInfo.Calculate(infos, "k", 7));
    }

    /// <summary>
    /// Keys match by exact letter case, so "ATK" does not apply to "atk". A null list is allowed
    /// and changes nothing.
    /// </summary>
    public static TheoryData<List<UpgradeInfo>?> NoMatchingEntry => new()
    {
        null,
        new List<UpgradeInfo>(),
        new List<UpgradeInfo> { Info("def", "+5"), Info("ATK", "+5") },
    };

    [Theory]
    [MemberData(nameof(NoMatchingEntry))]
    public void Without_an_entry_for_the_key_the_origin_comes_back(List<UpgradeInfo>? infos)
    {
        Assert.Equal(10, UpgradeInfo.Calculate(infos, "atk", 10));
        Assert.Equal(10f, UpgradeInfo.Calculate(infos, "atk", 10f));
        Assert.Equal(10, new Upgradable { level = 5, levelInfo = infos }.Calculate("atk", 10));
    }

    /// <summary>
    /// The limit is inclusive: at level 2 only the first +5 counts, giving 15, and at level 3 both
    /// do, giving 20.
    /// </summary>
    [Theory]
    [InlineData(2, 15)]
    [InlineData(3, 20)]
    public void An_entry_applies_from_its_own_level(int ownerLevel, int expected)
    {
        var owner = new Upgradable { level = ownerLevel, levelInfo = [Info("atk", "+5", 2), Info("atk", "+5", 3)] };
        Assert.Equal(expected, owner.Calculate("atk", 10));
    }

    /// <summary>
    /// "2.5" is readable as a float but not as an int, so only the int version throws. "*" has an
    /// operator but no number after it.
    /// </summary>
    [Theory]
    [InlineData("+abc", false)]
    [InlineData("", false)]
    [InlineData("*", false)]
    [InlineData("2.5", true)]
    public void An_unreadable_value_is_an_error_naming_key_and_text(string value, bool floatReads)
    {
        var infos = new List<UpgradeInfo> { Info("cooldown", value) };
        var e = Assert.Throws<UpgradeValueException>(() => UpgradeInfo.Calculate(infos, "cooldown", 1));
        Assert.Contains("\"cooldown\"", e.Message);
        Assert.Contains($"\"{value}\"", e.Message);
        if (floatReads) Assert.Equal(2.5f, UpgradeInfo.Calculate(infos, "cooldown", 1f));
        else Assert.Throws<UpgradeValueException>(() => UpgradeInfo.Calculate(infos, "cooldown", 1f));
    }

    /// <summary>
    /// A leading minus counts as the operator, so "-0.5" gives "0.5" without its sign. Empty text
    /// comes back empty.
    /// </summary>
    [Theory]
    [InlineData("+5", "5")]
    [InlineData("-0.5", "0.5")]
    [InlineData("40", "40")]
    [InlineData("", "")]
    public void GetValue_drops_the_operator(string value, string expected) =>
        Assert.Equal(expected, Info("k", value).GetValue());

    [Fact]
    public void Recipe_items_consume_through_the_material_and_item_operations()
    {
        var calls = new List<string>();
        GameServices.Set<Vantor.Game.Progression.IItemOperations>(new RecordingItems(calls));

        new UpgradeRecipeItem { type = UpgradeRecipeItemTypes.MATERIAL, materialId = 3, amount = 4 }.Consume();
        new UpgradeRecipeItem { type = UpgradeRecipeItemTypes.ITEM, materialId = 7, amount = 2 }.Consume();
        var e = Assert.Throws<InvalidOperationException>(() => new UpgradeRecipeItem { type = (UpgradeRecipeItemTypes)9 }.Consume());

        Assert.Contains("[UpgradeMaterial] GetMaterial: there is no resource library; material 3 not changed.", Logs.Errors);
        // Only the ITEM entry reaches the item operations. The material went its own way, seen in
        // the error above, and type 9 threw before making any call.
        Assert.Equal(["item 7 2"], calls);
        Assert.Equal("[UpgradeRecipeItem] Consume: Got handled type 9", e.Message);
    }
}
