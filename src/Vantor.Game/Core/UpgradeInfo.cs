using System.Globalization;

namespace Vantor.Game;

/// <summary>One stat modifier, active from its level on.</summary>
public class UpgradeInfo
{
    public string key = "";
    public string value = "";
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
        foreach (var info in infos)
        {
            if (info == null || !string.Equals(info.key, key, StringComparison.Ordinal)) continue;
            var (op, number) = Split(info);
            float v = ParseFloat(info.key, number, info.value);
            result = op switch
            {
                '+' => result + v,
                '-' => result - v,
                '*' => result * v,
                '/' => result / v,
                _ => v,
            };
        }
        return result;
    }

    /// <summary>Runs the origin through every entry of the key, in order, in 32-bit integers: division truncates
    /// toward zero and a divisor of 0 gives 0.</summary>
    public static int Calculate(IEnumerable<UpgradeInfo>? infos, string key, int origin)
    {
        if (infos == null) return origin;
        int result = origin;
        foreach (var info in infos)
        {
            if (info == null || !string.Equals(info.key, key, StringComparison.Ordinal)) continue;
            var (op, number) = Split(info);
            int v = ParseInt(info.key, number, info.value);
            result = op switch
            {
                '+' => unchecked(result + v),
                '-' => unchecked(result - v),
                '*' => unchecked(result * v),
                '/' => v == 0 ? 0 : v == -1 ? unchecked(-result) : result / v,
                _ => v,
            };
        }
        return result;
    }

    private static (char op, string number) Split(UpgradeInfo info)
    {
        string text = (info.value ?? "").Trim();
        if (text.Length > 0 && Constant.operators.Contains(text[0])) return (text[0], text[1..]);
        return ('\0', text);
    }

    private static float ParseFloat(string key, string number, string text)
    {
        if (float.TryParse(number, NumberStyles.Float, CultureInfo.InvariantCulture, out float v)) return v;
        throw new UpgradeValueException($"[UpgradeInfo] Calculate: value \"{text}\" of key \"{key}\" is not a number.");
    }

    private static int ParseInt(string key, string number, string text)
    {
        if (int.TryParse(number, NumberStyles.Integer, CultureInfo.InvariantCulture, out int v)) return v;
        throw new UpgradeValueException($"[UpgradeInfo] Calculate: value \"{text}\" of key \"{key}\" is not a whole number.");
    }
}
