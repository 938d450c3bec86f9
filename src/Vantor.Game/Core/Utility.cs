using System.Globalization;
using System.Numerics;
using System.Security.Cryptography;
using System.Text;

namespace Vantor.Game;

/// <summary>Stateless helpers: id lists as text, digests, game time, angles.</summary>
public static partial class Utility
{
    private static readonly DateTime s_gameEpoch = new(1970, 1, 1, 8, 0, 0, DateTimeKind.Unspecified);

    /// <summary>Splits at every character of the separator and drops empty pieces.</summary>
    public static List<string> StringToList(string separator, string? value)
    {
        if (string.IsNullOrEmpty(value)) return new List<string>();
        if (string.IsNullOrEmpty(separator)) return new List<string> { value };
        return value.Split(separator.ToCharArray(), StringSplitOptions.RemoveEmptyEntries).ToList();
    }

    /// <summary>The elements' invariant text forms joined with the separator; an empty or missing list gives "".</summary>
    public static string ListToString<T>(string separator, IEnumerable<T>? list) =>
        list == null ? "" : string.Join(separator, list.Select(Text));

    public static string ArrayToString<T>(string separator, T[]? array) => ListToString(separator, array);

    private static string Text<T>(T element) => element switch
    {
        null => "",
        IFormattable f => f.ToString(null, CultureInfo.InvariantCulture),
        _ => element.ToString() ?? "",
    };

    /// <summary>MD5 of the UTF-8 bytes as 32 lowercase hexadecimal digits.</summary>
    public static string GetMD5String(string? value)
    {
        byte[] hash = MD5.HashData(Encoding.UTF8.GetBytes(value ?? ""));
        return Convert.ToHexStringLower(hash);
    }

    /// <summary>Wall-clock time at UTC+8 for Unix seconds, whatever the device's zone. Out-of-range stamps are
    /// clamped to the calendar's ends.</summary>
    public static DateTime GetGameTime(long timestamp)
    {
        double maxSeconds = (DateTime.MaxValue - s_gameEpoch).TotalSeconds;
        double minSeconds = (DateTime.MinValue - s_gameEpoch).TotalSeconds;
        if (timestamp >= maxSeconds) return DateTime.MaxValue;
        if (timestamp <= minSeconds) return DateTime.MinValue;
        return s_gameEpoch.AddSeconds(timestamp);
    }

    public static Vector2 Deg2Vecto2(float angle)
    {
        float a = angle * 0.017453292f;
        return new Vector2(MathF.Cos(a), MathF.Sin(a));
    }

    public static Vector2 Rad2Vector2(float angle) => new(MathF.Cos(angle), MathF.Sin(angle));

    public static float Vector22Rad(Vector2 direction) => MathF.Atan2(direction.Y, direction.X);

    public static float Vector22Rad(Vector3 direction) => MathF.Atan2(direction.Y, direction.X);

    public static float Vector22Deg(Vector2 direction) => MathF.Atan2(direction.Y, direction.X) * 57.29578f;

    public static float Vector22Deg(Vector3 direction) => MathF.Atan2(direction.Y, direction.X) * 57.29578f;
}
