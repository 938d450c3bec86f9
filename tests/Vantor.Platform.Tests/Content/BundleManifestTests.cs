using Vantor.Platform.Content;

namespace Vantor.Platform.Tests.Content;

public class BundleManifestTests
{
    private const string H = "0000000000000000000000000000000000000000000000000000000000000000";

    /// <summary>"a:b,c;b:;c:b" = bundle a depends on b and c, b on nothing, c on b (in that manifest order).</summary>
    private static BundleManifest Manifest(string spec) => new()
    {
        Bundles = spec.Split(';').Select(e =>
        {
            var (name, deps) = (e.Split(':')[0], e.Split(':')[1]);
            return new ManifestEntry { Name = name, Hash = H, Dependencies = deps.Split(',', StringSplitOptions.RemoveEmptyEntries).ToList() };
        }).ToList(),
    };

    [Theory]
    [InlineData("a:;b:;c:", "a b c")]                      // no dependencies: manifest order
    [InlineData("a:b;b:", "b a")]                          // a dependency listed after its dependant goes first
    [InlineData("a:b,c;b:;c:", "b c a")]                   // several dependencies keep their listed order
    [InlineData("a:b;b:c;c:d;d:", "d c b a")]              // chains resolve recursively
    [InlineData("x:;a:b,c;b:d;c:d;d:", "x d b c a")]       // a shared dependency is placed once, before both
    [InlineData("a:b;b:a", "b a")]                         // a cycle ends instead of looping
    [InlineData("a:b;c:b;b:", "b a c")]                    // an already placed dependency is not moved
    public void Bundles_come_after_their_dependencies_whatever_the_manifest_order(string spec, string expected)
    {
        var order = Manifest(spec).OrderedHashes().Select(p => p.Key);
        Assert.Equal(expected, string.Join(' ', order));
    }

    [Fact]
    public void A_dependency_the_manifest_does_not_list_is_left_out_with_a_warning()
    {
        using var log = Log.Capture();
        var order = Manifest("a:ghost").OrderedHashes().Select(p => p.Key);
        Assert.Equal(["a"], order);
        Assert.Single(log.Warnings, w => w.Contains("ghost"));
    }

    [Theory]
    [InlineData("""{"bundles":[{"name":"../etc","hash":"H","dependencies":[]}]}""")]
    [InlineData("""{"bundles":[{"name":"a","hash":"H","dependencies":["/abs"]}]}""")]
    [InlineData("""{"bundles":[{"name":"a","hash":"not-a-hash","dependencies":[]}]}""")]
    [InlineData("""{"bundles":[{"name":"a\\b","hash":"H","dependencies":[]}]}""")]
    [InlineData("""not json""")]
    public void Unsafe_or_unreadable_manifests_are_refused(string json)
    {
        using var log = Log.Capture();
        Assert.Null(BundleManifest.Parse(json.Replace("\"H\"", $"\"{H}\"")));
        Assert.Single(log.Errors);
    }

    [Fact]
    public void A_manifest_survives_its_own_text()
    {
        var m = Manifest("a:b;b:");
        var back = BundleManifest.Parse(m.ToJson())!;
        Assert.Equal(m.OrderedHashes(), back.OrderedHashes());
    }

    [Theory]
    [InlineData("unit/sentry/collection", true)]
    [InlineData("upgrade_material/collection", true)]
    [InlineData("mission/r", true)]
    [InlineData("", false)]
    [InlineData("..", false)]
    [InlineData("a/../b", false)]
    [InlineData("/abs", false)]
    [InlineData("a//b", false)]
    [InlineData("a/", false)]
    [InlineData("a\\b", false)]
    [InlineData("c:/x", false)]
    [InlineData("a%2Fb", false)]
    [InlineData("a b", false)]
    public void Bundle_names_cannot_leave_their_folder(string name, bool valid) =>
        Assert.Equal(valid, BundleNames.IsValidName(name));
}
