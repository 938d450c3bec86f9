using System.Globalization;
using System.Text;
using Vantor.Platform;

namespace Vantor.Game;

/// <summary>
/// Fills the numbered places ("{0}", "{1:0.0}") of a description with its values. A text is content or a
/// translation, so it may name a place its code has no value for: such a place shows <see cref="Missing"/>, a
/// stray brace is left out, and one log line names the source and the text. A player never sees raw braces.
/// </summary>
public static class DescriptionText
{
    /// <summary>What a place without a value shows.</summary>
    public const string Missing = "?";

    private static readonly CultureInfo Inv = CultureInfo.InvariantCulture;

    /// <summary>The text with its places filled; <paramref name="source"/> starts the log line ("[ItemDetail] …").</summary>
    public static string Fill(string? text, string source, params object?[] values)
    {
        if (string.IsNullOrEmpty(text)) return "";
        if (text.IndexOfAny(['{', '}']) < 0) return text;
        var result = new StringBuilder(text.Length + 16);
        bool broken = false;
        for (int i = 0; i < text.Length; i++)
        {
            char ch = text[i];
            if (ch == '}')
            {
                if (i + 1 < text.Length && text[i + 1] == '}') { result.Append('}'); i++; }
                else broken = true;
                continue;
            }
            if (ch != '{') { result.Append(ch); continue; }
            if (i + 1 < text.Length && text[i + 1] == '{') { result.Append('{'); i++; continue; }
            int end = text.IndexOf('}', i + 1);
            if (end < 0) { broken = true; continue; }
            var place = text.AsSpan(i + 1, end - i - 1);
            i = end;
            if (!TryValue(place, values, out var filled)) { broken = true; result.Append(Missing); continue; }
            result.Append(filled);
        }
        if (broken)
            Log.Error($"{source}: \"{text}\" names a place without a value ({values.Length} given); it shows \"{Missing}\".");
        return result.ToString();
    }

    /// <summary>One place "index[,alignment][:format]" of the values, or false when it names none.</summary>
    private static bool TryValue(ReadOnlySpan<char> place, object?[] values, out string text)
    {
        text = "";
        int colon = place.IndexOf(':');
        var head = colon < 0 ? place : place[..colon];
        string? format = colon < 0 ? null : place[(colon + 1)..].ToString();
        int comma = head.IndexOf(',');
        var number = (comma < 0 ? head : head[..comma]).Trim();
        if (!int.TryParse(number, NumberStyles.None, Inv, out int index) || index >= values.Length
            || values[index] is not { } value || value is string { Length: 0 })
            return false;
        try { text = value is IFormattable f ? f.ToString(format, Inv) : value.ToString() ?? ""; }
        catch (FormatException) { text = value.ToString() ?? ""; }
        return true;
    }
}
