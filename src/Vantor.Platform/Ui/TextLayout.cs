/*
 * Breaks a string into lines no wider than a limit and keeps each line as runs of one colour with
 * measured widths. Build does the work in passes: Parse strips the tags, the plain text is cut
 * into tokens, tokens are packed into lines, and each line is grouped into runs. Lines are held as
 * indexes into the plain text until the last pass, so that each character can still find its
 * colour. The inputs are stored with the result, and Matches compares them to tell whether a
 * layout can be reused.
 */
using System.Numerics;
using System.Text;

namespace Vantor.Platform;

/// <summary>Lines of (possibly coloured) text broken to a width, measured through a back end.</summary>
internal sealed class TextLayout
{
    public readonly record struct Run(string Text, Color? Color, float Width);
    public sealed class Line
    {
        public readonly List<Run> Runs = new();
        public float Width;
        /// <summary>
        /// Joined anew from the runs on each access.
        /// </summary>
        public string Plain => string.Concat(Runs.Select(r => r.Text));
    }

    public readonly List<Line> Lines = new();
    /// <summary>
    /// Width of the widest line, not the limit given to Build.
    /// </summary>
    public float Width;
    private string _text = "";
    private FontHandle _font;
    private float _size, _width;
    private bool _rich;
    private IGraphics? _g;

    /// <summary>
    /// Text is compared by reference, which costs nothing for long strings; an equal string in
    /// another instance counts as a mismatch and only leads to a rebuild.
    /// </summary>
    public bool Matches(string text, FontHandle font, float size, float width, bool rich, IGraphics g) =>
        ReferenceEquals(text, _text) && font == _font && size == _size && rich == _rich && ReferenceEquals(g, _g) &&
        (width == _width || (float.IsInfinity(width) && float.IsInfinity(_width)) || MathF.Abs(width - _width) < 1e-3f);

    private readonly record struct Piece(string Text, Color? Color);

    /// <summary>Splits colour tags off: the plain text and one colour (null: the label's own) per char.</summary>
    public static (string plain, Color?[] colors) Parse(string text, Color fallback)
    {
        var sb = new StringBuilder(text.Length);
        var colors = new List<Color?>(text.Length);
        // Open colours, innermost on top, so closing a nested tag returns to the outer colour. A
        // colour left open runs to the end of the text.
        var stack = new Stack<Color>();
        int i = 0;
        while (i < text.Length)
        {
            if (text[i] == '<')
            {
                int close = text.IndexOf('>', i + 1);
                if (close > i)
                {
                    var tag = text.AsSpan(i + 1, close - i - 1).Trim();
                    // Only a recognised tag is skipped; otherwise the '<' is kept as ordinary
                    // text, so "1 <2> 3" comes through whole.
                    if (TryTag(tag, stack)) { i = close + 1; continue; }
                }
            }
            sb.Append(text[i]);
            // One entry per appended char keeps both results the same length, which Build relies
            // on when it indexes colours by plain position.
            colors.Add(stack.Count > 0 ? stack.Peek() : null);
            i++;
        }
        return (sb.ToString(), colors.ToArray());
    }

    private static bool TryTag(ReadOnlySpan<char> tag, Stack<Color> stack)
    {
        if (tag.StartsWith("color=", StringComparison.OrdinalIgnoreCase))
        {
            var value = tag[6..].Trim().Trim('"').ToString();
            // An unreadable colour rejects the tag, which then shows up as text.
            if (!Color.TryParse(value, out var c)) return false;
            stack.Push(c);
            return true;
        }
        if (tag.Equals("/color", StringComparison.OrdinalIgnoreCase))
        {
            // A stray closing tag is still swallowed, without effect.
            if (stack.Count > 0) stack.Pop();
            return true;
        }
        // Bold, italic and size tags are removed from the text but change nothing in the layout.
        foreach (var t in (string[])["b", "/b", "i", "/i", "/size"])
            if (tag.Equals(t, StringComparison.OrdinalIgnoreCase)) return true;
        return tag.StartsWith("size=", StringComparison.OrdinalIgnoreCase);
    }

    // Chinese and Japanese break between any two characters; Korean, like Latin, between words.
    private static bool IsWide(char c) => c >= 0x1100 && !char.IsSurrogate(c) && !IsHangul(c);

    /// <summary>
    /// Excluded from IsWide, so neighbouring Hangul characters gather into one word token.
    /// </summary>
    private static bool IsHangul(char c) =>
        c is (>= '\u1100' and <= '\u11FF') or (>= '\u3130' and <= '\u318F') or (>= '\uA960' and <= '\uA97F') or (>= '\uAC00' and <= '\uD7FF');

    // Marks that may not begin a line and marks that may not end one: they stay with their neighbour.
    private const string NoLineStart = "、。，．！？）」』】〕〉》ー〜・…‥ぁぃぅぇぉっゃゅょゎァィゥェォッャュョヮヵヶ：；％!?.,)]:;%";
    private const string NoLineEnd = "「『（【〔〈《([";

    public static TextLayout Build(string text, bool rich, IGraphics g, FontHandle font, float size, float maxWidth)
    {
        var layout = new TextLayout { _text = text, _font = font, _size = size, _width = maxWidth, _rich = rich, _g = g };
        string plain;
        Color?[] colors;
        if (rich) (plain, colors) = Parse(text, Color.White);
        else { plain = text; colors = new Color?[text.Length]; }

        float Measure(string s) => s.Length == 0 ? 0 : g.MeasureText(font, s, size).X;

        // Break into tokens: words, runs of spaces, single wide characters, newlines.
        var tokens = new List<(int start, int length, bool space, bool newline)>();
        // Adds a word or wide character, joining it to the previous token when the two touch and a
        // line may not break between them: "「", "あ" and "。" end up as one token. A space, a
        // newline or a skipped '\r' between them prevents the join.
        void AddText(int start, int length)
        {
            if (tokens.Count > 0 && tokens[^1] is var (ps, pl, psp, pnl) && !psp && !pnl && ps + pl == start
                && (NoLineStart.Contains(plain[start]) || NoLineEnd.Contains(plain[ps + pl - 1])))
                tokens[^1] = (ps, pl + length, false, false);
            else tokens.Add((start, length, false, false));
        }
        int i = 0;
        while (i < plain.Length)
        {
            char c = plain[i];
            if (c == '\n') { tokens.Add((i, 1, false, true)); i++; continue; }
            // Left out of the tokens, so "\r\n" gives a single line break.
            if (c == '\r') { i++; continue; }
            int start = i;
            if (c == ' ' || c == '\t')
            {
                while (i < plain.Length && (plain[i] == ' ' || plain[i] == '\t')) i++;
                tokens.Add((start, i - start, true, false));
                continue;
            }
            if (IsWide(c)) { AddText(i, 1); i++; continue; }
            // The first character has already failed all these tests, so the loop takes at least
            // one and the scan moves on. A surrogate pair is stepped over as a unit.
            while (i < plain.Length && plain[i] != ' ' && plain[i] != '\t' && plain[i] != '\n' && plain[i] != '\r' && !IsWide(plain[i]))
                i += char.IsHighSurrogate(plain[i]) && i + 1 < plain.Length ? 2 : 1;
            AddText(start, i - start);
        }

        var lineChars = new List<int>();      // indexes into plain for the current line
        var lines = new List<List<int>>();

        void EndLine()
        {
            // Trailing spaces do not count.
            while (lineChars.Count > 0 && plain[lineChars[^1]] is ' ' or '\t') lineChars.RemoveAt(lineChars.Count - 1);
            // Copied because lineChars is emptied and reused for the next line.
            lines.Add(new List<int>(lineChars));
            lineChars.Clear();
        }

        string TextOf(List<int> idx) => string.Concat(idx.Select(x => plain[x]));

        foreach (var (start, length, space, newline) in tokens)
        {
            if (newline) { EndLine(); continue; }
            var word = plain.Substring(start, length);
            if (space)
            {
                // An explicit newline also leaves lines non-empty, so indentation survives only on
                // the first line.
                if (lineChars.Count == 0 && lines.Count > 0) continue;   // no leading spaces on wrapped lines
                // Added without a width check; spaces that overhang are trimmed by EndLine if the
                // next word wraps.
                for (int k = 0; k < length; k++) lineChars.Add(start + k);
                continue;
            }
            // The whole line is measured with the word added, so the spaces between count. An
            // infinite maxWidth accepts each word and leaves only explicit newlines as breaks.
            var candidate = TextOf(lineChars) + word;
            float w = Measure(candidate);
            if (w <= maxWidth + 1e-3f || lineChars.Count == 0 && Measure(word) <= maxWidth + 1e-3f)
            {
                for (int k = 0; k < length; k++) lineChars.Add(start + k);
                continue;
            }
            // A line holding only spaces is discarded rather than emitted as a blank line. The
            // word then goes through the loop below even if it fits a fresh line: with room for
            // five equal characters, "abc defg" becomes "abc" and "defg".
            if (lineChars.Count > 0 && TextOf(lineChars).Trim().Length > 0) EndLine();
            else lineChars.Clear();
            // A word longer than the line breaks between characters.
            for (int k = 0; k < length; k++)
            {
                var next = TextOf(lineChars) + plain[start + k];
                // The count check puts at least one character on a line, even when maxWidth is
                // narrower than that character.
                if (lineChars.Count > 0 && Measure(next) > maxWidth + 1e-3f) EndLine();
                lineChars.Add(start + k);
            }
        }
        // Empty text still yields one empty line, and a final newline adds one: "a\n" gives two
        // lines.
        if (lineChars.Count > 0 || lines.Count == 0 || (plain.Length > 0 && plain[^1] == '\n')) EndLine();

        foreach (var idx in lines)
        {
            var line = new Line();
            int p = 0;
            while (p < idx.Count)
            {
                var col = colors[idx[p]];
                int q = p;
                var sb = new StringBuilder();
                // Neighbours with equal colours share a run, and null equals null, so uncoloured
                // text stays together.
                while (q < idx.Count && colors[idx[q]] == col) { sb.Append(plain[idx[q]]); q++; }
                var s = sb.ToString();
                line.Runs.Add(new Run(s, col, Measure(s)));
                p = q;
            }
            // Measured as a whole, since widths of separately measured runs need not add up to the
            // width of the joined text.
            line.Width = Measure(line.Plain);
            layout.Lines.Add(line);
            layout.Width = Math.Max(layout.Width, line.Width);
        }
        return layout;
    }
}
