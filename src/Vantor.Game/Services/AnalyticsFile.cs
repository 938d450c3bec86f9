/*
 * Turns analytics events into JSON text and appends them to a file through ReportFile.
 * CheckDependencies only reports a status; EnableDataCollection creates the file object and
 * switches collection on, and Send has to come after it. Send stamps the event from the clock and
 * leaves the formatting to Line, which uses no instance state.
 */
using System.Globalization;
using System.Text.Json;
using Vantor.Platform;

namespace Vantor.Game;

/// <summary>
/// The desktop's analytics service: every event becomes one JSON line in "analytics.jsonl" in the data folder,
/// {"time": ISO time, "event": name, "parameters": {name: value, …}} with the parameters in the order given.
/// It is available when there is a data folder.
/// </summary>
public sealed class AnalyticsFile : IAnalyticsStart
{
    public const string FileName = "analytics.jsonl";

    private ReportFile? _file;
    private bool _collecting;
    private readonly Func<DateTimeOffset> _clock;

    public AnalyticsFile() : this(() => DateTimeOffset.Now) { }

    public AnalyticsFile(Func<DateTimeOffset> clock) => _clock = clock;

    /// <summary>The file the events go to; null until data collection is on.</summary>
    public string? FilePath => _file?.Path;

    /// <summary>
    /// Works without a running engine: a missing engine, device or data path all give the "no data
    /// folder" status.
    /// </summary>
    public void CheckDependencies(Action<string> onStatus)
    {
        var device = Engine.HasCurrent ? Engine.Current.Services.Get<IDevice>() : null;
        onStatus(string.IsNullOrEmpty(device?.DataPath) ? "no data folder" : IAnalyticsStart.Available);
    }

    public void EnableDataCollection()
    {
        var device = Engine.Current.Services.Get<IDevice>();
        if (string.IsNullOrEmpty(device?.DataPath)) return;
        // A repeated call keeps the first ReportFile, even if the data path has changed since.
        _file ??= new ReportFile(Path.Combine(device.DataPath, FileName), "Analytics");
        _collecting = true;
    }

    public void Send(string eventName, IReadOnlyList<AnalyticsParameter> parameters)
    {
        // Events sent before collection is on are dropped, not queued.
        if (!_collecting || _file == null) return;
        // The writer does not indent and escapes line breaks inside strings, so this newline is
        // the only one in the record.
        _file.Append(Line(eventName, parameters, _clock()) + "\n");
    }

    public static string Line(string eventName, IReadOnlyList<AnalyticsParameter> parameters, DateTimeOffset time)
    {
        using var buffer = new MemoryStream();
        // The inner block disposes the writer, which flushes it; read earlier, the buffer could
        // lack the end of the JSON.
        using (var json = new Utf8JsonWriter(buffer))
        {
            json.WriteStartObject();
            json.WriteString("time", time.ToString("O", CultureInfo.InvariantCulture));
            json.WriteString("event", eventName);
            json.WriteStartObject("parameters");
            foreach (var p in parameters)
            {
                json.WritePropertyName(p.Name);
                switch (p.Value)
                {
                    case null: json.WriteNullValue(); break;
                    case bool b: json.WriteBooleanValue(b); break;
                    case int i: json.WriteNumberValue(i); break;
                    case long l: json.WriteNumberValue(l); break;
                    // JSON has no NaN or infinity and the writer throws on them, so they fail this
                    // guard and reach the IFormattable case: float.NaN becomes the string "NaN".
                    case float f when float.IsFinite(f): json.WriteNumberValue(f); break;
                    case double d when double.IsFinite(d): json.WriteNumberValue(d); break;
                    // Other formattable types, decimal included, become culture-independent
                    // strings: 1.5m is written as "1.5" in quotes.
                    case IFormattable x: json.WriteStringValue(x.ToString(null, CultureInfo.InvariantCulture)); break;
                    default: json.WriteStringValue(p.Value.ToString()); break;
                }
            }
            json.WriteEndObject();
            json.WriteEndObject();
        }
        return System.Text.Encoding.UTF8.GetString(buffer.ToArray());
    }
}
