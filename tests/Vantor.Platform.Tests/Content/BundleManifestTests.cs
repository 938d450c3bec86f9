/*
 * Checks how BundleManifest is parsed, ordered and written back, and which bundle names are
 * accepted. The ordering tests build manifests from a short text form through Manifest, while the
 * parsing tests feed JSON to Parse and expect null with one logged error for anything malformed.
 * Chain produces very long dependency chains to test the depth cap from both sides. The contents
 * of bundles play no part here.
 */
using Vantor.Platform.Content;

namespace Vantor.Platform.Tests.Content;

public class BundleManifestTests
{
    /// <summary>
    /// A hash in the accepted form, for tests where its value does not matter. The JSON rows write
    /// "H" for short and swap this in before parsing.
    /// </summary>
    private const string H = "0000000000000000000000000000000000000000000000000000000000000000";

    /// <summary>"a:b,c;b:;c:b" = bundle a depends on b and c, b on nothing, c on b (in that manifest order).</summary>
    private static BundleManifest Manifest(string spec) => new()
    {
        Bundles = spec.Split(';').Select(e =>
        {
            // Each entry needs its colon, since the part after it is read by index. For "b:" that
            // part is empty, and RemoveEmptyEntries turns it into an empty list instead of one
            // blank name.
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
        // Each bundle is placed after its dependencies are. In "x:;a:b,c;b:d;c:d;d:" x goes first,
        // a leads to b and b to d, giving d b, then c finds d already placed, and a comes last. In
        // the cycle, b meets a still in progress and is placed before it.
        var order = Manifest(spec).OrderedHashes().Select(p => p.Key);
        Assert.Equal(expected, string.Join(' ', order));
    }

    [Fact]
    public void A_dependency_the_manifest_does_not_list_is_left_out_with_a_warning()
    {
        using var log = Log.Capture();
        var order = Manifest("a:ghost").OrderedHashes().Select(p => p.Key);
        // The unknown name must not appear in the order, because there is no entry and so no hash
        // to give for it.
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
        // The replacement matches the quoted "H" alone, so the row with "not-a-hash" keeps its bad
        // value and the other rows fail for their own reason.
        Assert.Null(BundleManifest.Parse(json.Replace("\"H\"", $"\"{H}\"")));
        Assert.Single(log.Errors);
    }

    [Theory]
    [InlineData("""{"bundles":null}""")]
    [InlineData("""{"bundles":[null]}""")]
    [InlineData("""{"bundles":[{"name":"a","hash":"H","dependencies":null}]}""")]
    [InlineData("""{"bundles":[{"name":null,"hash":"H"}]}""")]
    [InlineData("""{"bundles":[{"name":"a","hash":null}]}""")]
    [InlineData("""{"bundles":[{"name":"a","hash":"H","dependencies":[null]}]}""")]
    [InlineData("""null""")]
    [InlineData("""[]""")]
    public void Null_parts_of_a_manifest_refuse_it_with_one_line_instead_of_throwing(string json)
    {
        using var log = Log.Capture();
        // These rows are well-formed JSON, so the refusal has to come from their shape or their
        // null parts and not from broken syntax.
        Assert.Null(BundleManifest.Parse(json.Replace("\"H\"", $"\"{H}\"")));
        Assert.Single(log.Errors);
    }

    /// <summary>Bundle i depends on bundle i + 1: a chain as long as <paramref name="length"/>.</summary>
    private static string Chain(int length) =>
        "{\"bundles\":[" + string.Join(",", Enumerable.Range(0, length).Select(i =>
            $"{{\"name\":\"b{i}\",\"hash\":\"{H}\",\"dependencies\":[{(i + 1 < length ? $"\"b{i + 1}\"" : "")}]}}")) + "]}";

    [Fact]
    public void A_dependency_chain_deeper_than_the_cap_refuses_the_manifest_without_overflowing_the_stack()
    {
        using var log = Log.Capture();
        // A stack overflow cannot be caught in .NET and would end the whole test run, so Parse has
        // to notice the depth without recursing through 20,000 levels.
        Assert.Null(BundleManifest.Parse(Chain(20_000)));
        Assert.Single(log.Errors, e => e.Contains("deep"));
    }

    [Fact]
    public void A_chain_at_the_cap_is_ordered_deepest_first()
    {
        // The cap itself is still allowed: a chain of exactly MaxDependencyDepth bundles parses.
        var m = BundleManifest.Parse(Chain(BundleManifest.MaxDependencyDepth))!;
        var order = m.OrderedHashes().Select(p => p.Key).ToList();
        // b0 needs b1, b1 needs b2 and so on, so the order is the reverse of the manifest; a chain
        // of three would give b2 b1 b0.
        Assert.Equal(Enumerable.Range(0, BundleManifest.MaxDependencyDepth).Reverse().Select(i => $"b{i}"), order);
    }

    [Fact]
    public void A_manifest_survives_its_own_text()
    {
        var m = Manifest("a:b;b:");
        var back = BundleManifest.Parse(m.ToJson())!;
        // Comparing the order also proves that dependencies were written: without them a would
        // come before b.
        Assert.Equal(m.OrderedHashes(), back.OrderedHashes());
    }

    /// <summary>
    /// Slashes may separate parts of a name, but an empty part, a leading or trailing slash, "..",
    /// a backslash, a drive prefix, a percent escape or a space makes it invalid. "a%2Fb" would
    /// turn into a path with a slash once decoded.
    /// </summary>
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
