/*
 * Folds a list of textual stat modifiers into a base number, once in floats and once in integers.
 * Each Calculate overload walks its entries in list order and hands the running result to the
 * Apply of the same number type, which ignores null entries and other keys. Apply has Split cut
 * the text into operator and number, parses the number, then combines it with the running result.
 * Order matters: from 10, "+5" then "*2" gives 30, while the reverse gives 25.
 */
using System.Globalization;

namespace Vantor.Game;

/// <summary>One stat modifier, active from its level on.</summary>
public class UpgradeInfo
{
    public string key = "";
    public string value = "";
    /// <summary>
    /// Compared only by the Calculate overloads that take maxLevel; the others apply an entry
    /// whatever its level.
    /// </summary>
    public int level;
    public string description = "";

    /// <summary>The value without its leading operator.</summary>
    public string GetValue()
    {
        string text = (value ?? "").Trim();
        return text.Length > 0 && Constant.operators.Contains(text[0]) ? text[1..] : text;
    }

    /// <summary>Runs the origin through every entry of the key, in order, in 32-bit floats.</summary>
    public static float Calculate(IEnumerable<UpgradeInfo>? infos, string key, float origin)
    {
        if (infos == null) return origin;
        float result = origin;
        // Read every shot of every sentry: a list is walked without a boxed enumerator.
        if (infos is List<UpgradeInfo> list)
        {
            for (int i = 0; i < list.Count; i++) result = Apply(list[i], key, result);
            return result;
        }
        foreach (var info in infos) result = Apply(info, key, result);
        return result;
    }

    /// <summary>As <see cref="Calculate(IEnumerable{UpgradeInfo}?, string, float)"/> over the entries whose level
    /// is at most <paramref name="maxLevel"/>.</summary>
    public static float Calculate(List<UpgradeInfo> infos, string key, float origin, int maxLevel)
    {
        // Unlike the overloads without maxLevel, this one needs a non-null list; null entries in
        // it are still skipped.
        float result = origin;
        for (int i = 0; i < infos.Count; i++)
            if (infos[i] is { } info && info.level <= maxLevel) result = Apply(info, key, result);
        return result;
    }

    public static int Calculate(List<UpgradeInfo> infos, string key, int origin, int maxLevel)
    {
        int result = origin;
        for (int i = 0; i < infos.Count; i++)
            if (infos[i] is { } info && info.level <= maxLevel) result = Apply(info, key, result);
        return result;
    }

    private static float Apply(UpgradeInfo? info, string key, float result)
    {
        // Keys match by exact ordinal comparison, so case counts, and the text of a non-matching
        // entry is never parsed.
        if (info == null || !string.Equals(info.key, key, StringComparison.Ordinal)) return result;
        char op = Split(info, out var number);
        float v = ParseFloat(info.key, number, info.value);
        // A value with no operator replaces the running result, discarding what earlier entries
        // built up: 10 with "+5" then "7" ends at 7.
        return op switch
        {
            '+' => result + v,
            '-' => result - v,
            '*' => result * v,
            '/' => result / v,
            _ => v,
        };
    }

    /// <summary>Runs the origin through every entry of the key, in order, in 32-bit integers: division truncates
    /// toward zero and a divisor of 0 gives 0.</summary>
    public static int Calculate(IEnumerable<UpgradeInfo>? infos, string key, int origin)
    {
        if (infos == null) return origin;
        int result = origin;
        if (infos is List<UpgradeInfo> list)
        {
            for (int i = 0; i < list.Count; i++) result = Apply(list[i], key, result);
            return result;
        }
        foreach (var info in infos) result = Apply(info, key, result);
        return result;
    }

    private static int Apply(UpgradeInfo? info, string key, int result)
    {
        if (info == null || !string.Equals(info.key, key, StringComparison.Ordinal)) return result;
        char op = Split(info, out var number);
        int v = ParseInt(info.key, number, info.value);
        // Overflow wraps around. The -1 divisor has its own case because int.MinValue / -1 throws
        // in C# even when unchecked; negating wraps back to int.MinValue instead.
        return op switch
        {
            '+' => unchecked(result + v),
            '-' => unchecked(result - v),
            '*' => unchecked(result * v),
            '/' => v == 0 ? 0 : v == -1 ? unchecked(-result) : result / v,
            _ => v,
        };
    }

    /// <summary>
    /// The number is a slice of the entry's own text, so no string is allocated. Only one leading
    /// character is taken, so "*-2" multiplies by -2.
    /// </summary>
    private static char Split(UpgradeInfo info, out ReadOnlySpan<char> number)
    {
        var text = (info.value ?? "").AsSpan().Trim();
        if (text.Length > 0 && Constant.operators.Contains(text[0]))
        {
            number = text[1..];
            return text[0];
        }
        number = text;
        // '\0' matches no operator case, which sends both Apply methods to their replace branch.
        return '\0';
    }

    private static float ParseFloat(string key, ReadOnlySpan<char> number, string text)
    {
        if (float.TryParse(number, NumberStyles.Float, CultureInfo.InvariantCulture, out float v)) return v;
        throw new UpgradeValueException($"[UpgradeInfo] Calculate: value \"{text}\" of key \"{key}\" is not a number.");
    }

    private static int ParseInt(string key, ReadOnlySpan<char> number, string text)
    {
        // Text such as "1.5" throws here though ParseFloat accepts it, and the exception ends the
        // whole calculation.
        if (int.TryParse(number, NumberStyles.Integer, CultureInfo.InvariantCulture, out int v)) return v;
        throw new UpgradeValueException($"[UpgradeInfo] Calculate: value \"{text}\" of key \"{key}\" is not a whole number.");
    }
}
