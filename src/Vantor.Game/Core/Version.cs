/*
 * Holds a major.minor.patch number as an immutable value that can be parsed, printed with a chosen
 * connector, ordered and hashed. FromString splits the text and passes the pieces to Part, which
 * turns a bad piece into 0. The relational operators go through CompareTo and the equality
 * operators through Equals; both look at the same three fields, so ordering and equality agree.
 */
using System.Globalization;
using Vantor.Platform;

namespace Vantor.Game;

/// <summary>A three-part version number, compared part by part as numbers.</summary>
public readonly struct Version : IEquatable<Version>, IComparable<Version>
{
    public readonly int major;
    public readonly int minor;
    public readonly int patch;

    public Version(int major, int minor, int patch)
    {
        this.major = major;
        this.minor = minor;
        this.patch = patch;
    }

    /// <summary>Reads "major.minor.patch". Parts that are missing (also all of them, for an empty text) read as 0;
    /// parts that are not integers read as 0 with an error line. Never throws.</summary>
    public static Version FromString(string? version)
    {
        string[] parts = string.IsNullOrWhiteSpace(version) ? [] : version.Split('.', 3);
        return new Version(
            Part(parts, 0, "major"),
            Part(parts, 1, "minor"),
            Part(parts, 2, "patch"));
    }

    private static int Part(string[] parts, int index, string name)
    {
        if (index >= parts.Length) return 0;
        // Surrounding spaces and a leading sign are accepted. An empty piece, as in "1..3", or a
        // number beyond int fails and falls through to the error line.
        if (int.TryParse(parts[index], NumberStyles.Integer, CultureInfo.InvariantCulture, out int value)) return value;
        Log.Error($"[Version] FromString: {name} \"{parts[index]}\" cannot be converted to integer");
        return 0;
    }

    public static string ToString(Version version, string connector) =>
        string.Format(CultureInfo.InvariantCulture, "{0}{3}{1}{3}{2}", version.major, version.minor, version.patch, connector);

    public string ToString(string connector) => ToString(this, connector);

    public override string ToString() => ToString(this, ".");

    public int CompareTo(Version other)
    {
        // The first differing part decides: 1.10.0 is above 1.9.9 because 10 > 9, where a text
        // comparison would put it below.
        int c = major.CompareTo(other.major);
        if (c != 0) return c;
        c = minor.CompareTo(other.minor);
        return c != 0 ? c : patch.CompareTo(other.patch);
    }

    public bool Equals(Version other) => major == other.major && minor == other.minor && patch == other.patch;
    public override bool Equals(object? obj) => obj is Version v && Equals(v);
    public override int GetHashCode() => HashCode.Combine(major, minor, patch);

    public static bool operator ==(Version a, Version b) => a.Equals(b);
    public static bool operator !=(Version a, Version b) => !a.Equals(b);
    public static bool operator >(Version a, Version b) => a.CompareTo(b) > 0;
    public static bool operator <(Version a, Version b) => a.CompareTo(b) < 0;
    public static bool operator >=(Version a, Version b) => a.CompareTo(b) >= 0;
    public static bool operator <=(Version a, Version b) => a.CompareTo(b) <= 0;
}
