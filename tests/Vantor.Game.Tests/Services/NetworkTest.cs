using System.Diagnostics;
using Vantor.Game.Data;
using Vantor.Platform;

namespace Vantor.Game.Tests.Services;

/// <summary>A headless engine with the real HTTP facility (short time-out), a device, the runtime data and the
/// server client, talking to a loopback server the test scripts.</summary>
public abstract class NetworkTest : PlatformTest
{
    /// <summary>The facility's time-out in these tests.</summary>
    protected static readonly TimeSpan Timeout = TimeSpan.FromMilliseconds(400);

    protected readonly HttpFacility Http = new() { Timeout = Timeout };
    protected readonly RuntimeData Runtime;
    protected readonly NetworkController Client;

    protected NetworkTest()
    {
        Engine.Services.Set<IHttp>(Http);
        HttpFacility.RegisterWith(Engine, Http);
        Runtime = CreateRuntimeData();
        Client = NetworkController.Ensure();
    }

    /// <summary>Runs frames until <paramref name="done"/> holds or the wall-clock limit passes; false on the limit.</summary>
    protected async Task<bool> RunUntil(Func<bool> done, double seconds = 10)
    {
        var wait = Stopwatch.StartNew();
        while (!done())
        {
            if (wait.Elapsed.TotalSeconds > seconds) return false;
            Step();
            await Task.Delay(1);
        }
        return true;
    }

    /// <summary>Error dialogs opened so far.</summary>
    protected int ErrorDialogCount() =>
        Logs.Errors.Count(l => l.StartsWith("[NetworkController] ", StringComparison.Ordinal) && !l.StartsWith("[NetworkController] GET:", StringComparison.Ordinal));

    public override void Dispose()
    {
        base.Dispose();
        Http.Dispose();
    }
}
