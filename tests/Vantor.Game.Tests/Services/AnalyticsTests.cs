/*
 * Sends analytics events through Utility and reads them back from the file that AnalyticsFile
 * writes in the data folder, one JSON object per line. StartLibrary has to run before an event is
 * logged, because creating the library is what starts the service; until then events are dropped.
 * The failure tests take away the data folder or block the file and check that only log lines
 * result.
 */
using System.Text.Json;
using Vantor.Game.Data;
using Vantor.Platform;

namespace Vantor.Game.Tests.Services;

public class AnalyticsTests : PlatformTest
{
    /// <summary>
    /// A fixed clock keeps the service independent of the machine's time.
    /// </summary>
    private readonly AnalyticsFile _analytics = new(() => new DateTimeOffset(2026, 3, 1, 15, 4, 5, TimeSpan.Zero));

    private ResourceLibrary StartLibrary()
    {
        // Must be set before the library is created, since the library looks for it during its
        // start.
        GameServices.Set<IAnalyticsStart>(_analytics);
        return CreateLibrary();
    }

    private List<JsonElement> Events()
    {
        var path = Path.Combine(DataFolder, AnalyticsFile.FileName);
        // No file means nothing was written, so the list is empty. Clone lets each element outlive
        // the document it was parsed from.
        return File.Exists(path) ? File.ReadAllLines(path).Select(l => JsonDocument.Parse(l).RootElement.Clone()).ToList() : [];
    }

    [Fact]
    public void Login_carries_exactly_the_five_device_parameters_in_order()
    {
        StartLibrary();

        Utility.LogAnalyticsEvent("login");

        var e = Assert.Single(Events());
        Assert.Equal("login", e.GetProperty("event").GetString());
        var parameters = e.GetProperty("parameters").EnumerateObject().ToList();
        Assert.Equal(["duration", "platform", "device", "model", "network"], parameters.Select(p => p.Name));
        Assert.Equal(JsonValueKind.Number, parameters[0].Value.ValueKind);
        // Duration is skipped because it is a number, and GetString would throw on it.
        Assert.Equal(["Linux", "desk-1", "Model X", "ViaLocalArea"], parameters.Skip(1).Select(p => p.Value.GetString()));
        Assert.Contains("[Util] LogAnalyticsEvent: login", Logs.Texts);
    }

    [Fact]
    public void An_events_own_parameters_come_first()
    {
        StartLibrary();

        Utility.LogAnalyticsEvent("tutorial_progress_0.50", new AnalyticsParameter("step", 3), new AnalyticsParameter("name", "shield"));

        var names = Events()[0].GetProperty("parameters").EnumerateObject().Select(p => p.Name);
        Assert.Equal(["step", "name", "duration", "platform", "device", "model", "network"], names);
    }

    [Fact]
    public void Before_the_service_has_started_an_event_is_dropped_with_a_line()
    {
        // StartLibrary is left out on purpose.
        Utility.LogAnalyticsEvent("login");

        Assert.Empty(Events());
        Assert.Contains("[Util] LogAnalyticsEvent: analytics is not started; login is dropped.", Logs.Texts);
    }

    [Fact]
    public void Without_a_data_folder_the_service_reports_itself_unavailable()
    {
        // The data folder comes from the device service, so this has to go before the library
        // starts.
        Engine.Services.Remove(Engine.Services.Get<IDevice>()!);
        var library = StartLibrary();

        Assert.False(library.analyticsReady);
        Assert.Contains("[ResourceLibrary] Init: analytics dependencies are not resolved: no data folder", Logs.Errors);
    }

    [Fact]
    public void A_file_that_cannot_be_written_is_reported_once_and_the_game_goes_on()
    {
        Directory.CreateDirectory(Path.Combine(DataFolder, AnalyticsFile.FileName));   // a folder where the file belongs
        StartLibrary();

        Utility.LogAnalyticsEvent("login");
        Utility.LogAnalyticsEvent("EnterGame_1-1");

        // Both events fail to be written, but only the first failure is logged.
        Assert.Single(Logs.Warnings, w => w.StartsWith("[Analytics] cannot write"));
    }
}
