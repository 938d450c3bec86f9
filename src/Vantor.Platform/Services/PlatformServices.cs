namespace Vantor.Platform;

/// <summary>The desktop services as installed into an engine.</summary>
public sealed record DesktopServices(SqlitePreferenceStore Preferences, HttpFacility Http, DesktopDevice Device);

public static class PlatformServices
{
    /// <summary>
    /// Creates the preference store (in <paramref name="dataPath"/>), the HTTP facility and the device facts,
    /// registers them in <see cref="Engine.Services"/> (by interface and by concrete type), makes the store the
    /// engine's <see cref="Engine.Preferences"/> and adds the per-frame pollers (transfers, store commits). The engine's
    /// shutdown disposes them, which commits the store.
    /// </summary>
    public static DesktopServices InstallDesktop(Engine engine, string dataPath) =>
        InstallDesktop(engine, dataPath, SqlitePreferenceStore.Open(dataPath));

    /// <summary>The same with a store opened beforehand (a program opens it beside its window).</summary>
    public static DesktopServices InstallDesktop(Engine engine, string dataPath, SqlitePreferenceStore store)
    {
        ArgumentNullException.ThrowIfNull(engine);
        ArgumentNullException.ThrowIfNull(dataPath);
        ArgumentNullException.ThrowIfNull(store);
        var http = new HttpFacility();
        var device = new DesktopDevice(dataPath);

        engine.Services.Set<IPreferenceStore>(store);
        engine.Services.Set(store);
        engine.Services.Set<IHttp>(http);
        engine.Services.Set(http);
        engine.Services.Set<IDevice>(device);
        engine.Services.Set(device);
        engine.Preferences = store;

        HttpFacility.RegisterWith(engine, http);
        SqlitePreferenceStore.RegisterWith(engine, store);
        return new DesktopServices(store, http, device);
    }
}
