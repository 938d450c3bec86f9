/*
 * Downloads the manifest and then every bundle it lists from a running server, and repeats the
 * bundles with a second package system on the same folder to show that they come from the cache.
 * Requests advance only while the engine runs frames, which Pump does until each wait ends. Byte
 * counts from the manifest are compared with what was received.
 */
using Vantor.Platform;
using Vantor.Platform.Content;

namespace Vantor.Server.Tests;

/// <summary>The client's package system against the real server over loopback.</summary>
public class BundleDeliveryTests(ShippedServer shipped) : IClassFixture<ShippedServer>, IDisposable
{
    /// <summary>
    /// A new name for each test keeps the cache empty at the start, which the FromCache checks
    /// below need.
    /// </summary>
    private readonly string _data = Path.Combine(Path.GetTempPath(), "vantor-delivery-" + Guid.NewGuid().ToString("N"));
    private readonly HttpFacility _http = new();

    private static T Pump<T>(Engine engine, T wait) where T : IWait
    {
        // The limit is real time, not frames, as the answers come over a socket. The short sleep
        // leaves time for the transfer, and a wait still open after 20 seconds fails the test.
        var until = DateTime.UtcNow.AddSeconds(20);
        while (wait.KeepWaiting && DateTime.UtcNow < until)
        {
            engine.Frame(1 / 60f);
            Thread.Sleep(1);
        }
        Assert.False(wait.KeepWaiting, "timed out");
        return wait;
    }

    [Fact]
    public void A_content_update_downloads_every_bundle_dependencies_first_and_a_second_run_reuses_the_cache()
    {
        var engine = new Engine();
        engine.AddPoller(_http.Poll);
        try
        {
            using var packages = new ContentPackages(_http, _data, "Linux", engine);
            string Url(string name) => BundleNames.Address(shipped.Server.BaseUrl, "Linux", name);
            // The manifest supplies the hashes for all the others, so it is loaded without one.
            var manifestReq = Pump(engine, packages.LoadUnversioned(Url("Linux"), "Linux"));
            var manifest = ContentPackages.ReadManifest(manifestReq.Bundle!)!;
            var order = manifest.OrderedHashes();
            Assert.True(order.ToList().FindIndex(p => p.Key == "skill/collection") < order.ToList().FindIndex(p => p.Key == "item/collection"));

            long expected = 0;
            foreach (var (name, hash) in order)
            {
                var req = Pump(engine, packages.Load(Url(name), name, hash));
                Assert.True(req.Succeeded, req.Error);
                Assert.False(req.FromCache);
                expected += manifest.Find(name)!.Size;
            }
            // The manifest's own bytes are not in the summed sizes, so they are added.
            Assert.Equal(expected + manifestReq.BytesReceived, packages.TotalBytesReceived);
            Assert.NotNull(packages.GetLoaded("home/banner/collection")!.LoadPicture("banner_launch"));

            // This instance has its own counter and doesn't fetch the manifest again, so the total
            // must stay exactly 0.
            using var again = new ContentPackages(_http, _data, "Linux", engine);
            foreach (var (name, hash) in order)
                Assert.True(Pump(engine, again.Load(Url(name), name, hash)).FromCache);
            Assert.Equal(0, again.TotalBytesReceived);
        }
        finally
        {
            // Both package systems are disposed when the try block ends, so the engine shuts down
            // after them.
            engine.Shutdown();
        }
    }

    public void Dispose()
    {
        _http.Dispose();
        if (Directory.Exists(_data)) Directory.Delete(_data, recursive: true);
        GC.SuppressFinalize(this);
    }
}
