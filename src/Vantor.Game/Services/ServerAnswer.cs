using System.Globalization;
using Vantor.Platform;

namespace Vantor.Game;

/// <summary>
/// Reads a finished transfer as one server record. Every server answer is outside input: a transport failure, an
/// error status, a body that is not JSON (by content type or by content), a truncated or oversized body and a
/// record the reader cannot fill all come back as one error text for the player, never as an exception.
/// </summary>
public static class ServerAnswer
{
    /// <summary>Largest record body read; anything larger is refused unread.</summary>
    public const long MaxBodyBytes = 16L * 1024 * 1024;

    /// <summary>Null when <paramref name="url"/> may be requested or opened (absolute http or https), else why not.</summary>
    public static string? AddressProblem(string? url)
    {
        if (string.IsNullOrWhiteSpace(url)) return "The server gave no address.";
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps)
            || string.IsNullOrEmpty(uri.Host))
            return $"'{Excerpt(url)}' is not an http or https address.";
        return null;
    }

    /// <summary>The record of a finished transfer, or null with <paramref name="error"/> saying why.</summary>
    public static T? Read<T>(IHttpRequest request, out string error) where T : class
    {
        error = Problem(request) ?? "";
        if (error.Length > 0) return null;
        try
        {
            var record = JsonRecords.FromJson<T>(request.Text, request.Url);
            return record;
        }
        catch (JsonReadException e)
        {
            error = $"The answer of {request.Url} is not a readable {typeof(T).Name}: {Excerpt(e.Message, 300)}";
            return null;
        }
    }

    /// <summary>Why a finished transfer cannot be read as a record, or null.</summary>
    public static string? Problem(IHttpRequest request)
    {
        if (request.Error != null || request.StatusCode >= 400)
            return string.IsNullOrEmpty(request.Error) ? $"HTTP {request.StatusCode}" : request.Error;
        if (request.StatusCode < 200 || request.StatusCode > 299)
            return $"HTTP {request.StatusCode}: the server's answer is not a record.";
        long length = request.Bytes.LongLength;
        if (length > MaxBodyBytes || request.TotalBytes > MaxBodyBytes)
            return $"The answer of {request.Url} is too large ({Math.Max(length, request.TotalBytes)} bytes; at most {MaxBodyBytes}).";
        if (request.TotalBytes >= 0 && request.TotalBytes != length)
            return $"The answer of {request.Url} was cut off ({length} of {request.TotalBytes} bytes).";
        var type = ContentType(request);
        if (type == null) return $"The answer of {request.Url} does not say what it is (no content type).";
        if (!IsJsonType(type)) return $"The answer of {request.Url} is not JSON (content type {Excerpt(type, 80)}).";
        if (length == 0) return $"The answer of {request.Url} is empty.";
        return null;
    }

    /// <summary>The media type of the answer without its parameters, or null.</summary>
    public static string? ContentType(IHttpRequest request)
    {
        if (!request.Headers.TryGetValue("Content-Type", out var value) || string.IsNullOrWhiteSpace(value)) return null;
        int semi = value.IndexOf(';');
        return (semi >= 0 ? value[..semi] : value).Trim().ToLowerInvariant();
    }

    private static bool IsJsonType(string type) =>
        type is "application/json" or "text/json" || type.EndsWith("+json", StringComparison.Ordinal);

    /// <summary>The server's own clock from the Date header, or null.</summary>
    public static long? DateHeader(IHttpRequest request)
    {
        if (!request.Headers.TryGetValue("Date", out var value)) return null;
        return DateTimeOffset.TryParse(value, CultureInfo.InvariantCulture, DateTimeStyles.AssumeUniversal, out var date)
            ? date.ToUnixTimeSeconds()
            : null;
    }

    internal static string Excerpt(string text, int max = 120) =>
        text.Length <= max ? text : text[..max] + "…";
}
