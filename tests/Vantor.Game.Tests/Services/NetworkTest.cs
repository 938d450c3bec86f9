using System.Diagnostics;
using Vantor.Game.Data;
using Vantor.Game.Scenes.Templates;
using Vantor.Game.Ui;
using Vantor.Platform;

namespace Vantor.Game.Tests.Services;

/// <summary>A headless engine with the real HTTP facility (short time-out), a device, the runtime data and the
/// server client, talking to a loopback server the test scripts.</summary>
public abstract class NetworkTest : PlatformTest
{
    /// <summary>The facility's time-out in these tests: short, so the stalling answers end soon, but long enough
    /// that a loopback answer on a busy machine (every test class runs at once) is not taken for a stall.</summary>
    protected static readonly TimeSpan Timeout = TimeSpan.FromMilliseconds(1500);

    protected readonly HttpFacility Http = new() { Timeout = Timeout };
    protected readonly ResourceLibrary Library;
    protected readonly RuntimeData Runtime;
    protected readonly NetworkController Client;

    protected NetworkTest(IAssetSource? content = null)
    {
        Engine.Services.Set<IHttp>(Http);
        HttpFacility.RegisterWith(Engine, Http);
        Library = CreateLibrary(content);
        DialogTemplates.Install(Library);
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

    /// <summary>Open error dialogs: "lbl_error" over the error text, with retry and quit.</summary>
    protected IReadOnlyList<Dialog> ErrorDialogs() =>
        (DialogController.instance?.openDialogs ?? []).Where(d => Node.IsAlive(d) && d.title?.Text == UiText.Get("lbl_error")).ToList();

    protected int ErrorDialogCount() => ErrorDialogs().Count;

    /// <summary>The labels of a dialog's buttons.</summary>
    protected static List<string> Buttons(Dialog d) => (d.buttons ?? []).Select(b => b.label?.Text ?? "").ToList();

    public override void Dispose()
    {
        base.Dispose();
        Http.Dispose();
    }
}
