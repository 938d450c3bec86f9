/*
 * Checks the HTTP answers of one shared server: version, information and language records,
 * bundles, and how wrong addresses and methods are refused. Most tests ask through the fixture's
 * client and follow the links or manifests in the answers to further requests. The path escape
 * test sends its addresses through Kit.RawGet instead. The server is shared by the tests of this
 * class, so they only read from it.
 */
using System.Net;
using System.Security.Cryptography;
using System.Text.Json;
using Vantor.Platform.Content;

namespace Vantor.Server.Tests;

public class EndpointTests(ShippedServer shipped) : IClassFixture<ShippedServer>
{
    private string Base => shipped.Server.BaseUrl;

    /// <summary>
    /// Besides parsing, this checks for every caller that the status is 200, the type is JSON and
    /// no base address placeholder is left in the text. The document is not disposed, because the
    /// returned element reads from its memory.
    /// </summary>
    private async Task<JsonElement> Json(string path)
    {
        var resp = await shipped.Client.GetAsync(Base + path);
        Assert.Equal(HttpStatusCode.OK, resp.StatusCode);
        Assert.Equal("application/json", resp.Content.Headers.ContentType?.MediaType);
        var text = await resp.Content.ReadAsStringAsync();
        Assert.DoesNotContain(ServerData.BasePlaceholder, text);
        return JsonDocument.Parse(text).RootElement;
    }

    [Theory]
    [InlineData("1_0_0")]
    [InlineData("1_4_2")]
    [InlineData("0_0_1")]
    public async Task The_version_record_answers_any_installed_version_with_links_on_the_server(string installed)
    {
        var v = await Json($"/version/{installed}.json");
        // The answer is the same whether the installed version is older (0.0.1), equal or newer
        // (1.4.2) than 1.0.0.
        Assert.Equal("1.0.0", v.GetProperty("version").GetString());
        Assert.False(v.GetProperty("isMaintaining").GetBoolean());
        Assert.Equal(Base, v.GetProperty("assetLink").GetString());
        Assert.Equal(Base + "/info.json", v.GetProperty("infoLink").GetString());
        // VersionUrl must build the very address just asked: dots become underscores, so 1.4.2
        // gives /version/1_4_2.json.
        Assert.Equal(shipped.Server.VersionUrl(installed.Replace('_', '.')), Base + $"/version/{installed}.json");
    }

    /// <summary>
    /// The near misses show how strict matching is: a version needs three numbers joined by
    /// underscores without a leading zero, languages are upper case and from the known set, and the
    /// .json ending is required.
    /// </summary>
    [Theory]
    [InlineData("/version/1_4.json")]
    [InlineData("/version/1.4.2.json")]
    [InlineData("/version/1_4_2")]
    [InlineData("/version/01_4_2.json")]
    [InlineData("/version/a_b_c.json")]
    [InlineData("/mail/FR.json")]
    [InlineData("/mail/en.json")]
    [InlineData("/catalog/EN")]
    [InlineData("/announcements/EN.json")]
    [InlineData("/AssetBundles/Linux/nothing/here")]
    [InlineData("/AssetBundles/Amiga/config")]
    [InlineData("/AssetBundles/Linux")]
    [InlineData("/info")]
    [InlineData("/favicon.ico")]
    public async Task Unknown_addresses_are_404_with_a_short_body(string path)
    {
        var resp = await shipped.Client.GetAsync(Base + path);
        Assert.Equal(HttpStatusCode.NotFound, resp.StatusCode);
        var body = await resp.Content.ReadAsStringAsync();
        // The body must hold something, but at 80 characters at most there is no room for an error
        // page.
        Assert.InRange(body.Length, 1, 80);
    }

    [Theory]
    [InlineData("/info.json")]
    [InlineData("/version/1_4_2.json")]
    [InlineData("/catalog/JP.json")]
    [InlineData("/AssetBundles/Linux/Linux")]
    [InlineData("/AssetBundles/Linux/unit/sentry/collection")]
    public async Task An_address_asked_again_answers_the_same_body_and_headers_for_get_and_head(string path)
    {
        async Task<(byte[] Body, string Headers, long? Length)> Ask(HttpMethod method)
        {
            using var resp = await shipped.Client.SendAsync(new HttpRequestMessage(method, Base + path));
            Assert.Equal(HttpStatusCode.OK, resp.StatusCode);
            // The three headers are joined into one string so a single comparison covers type,
            // caching and ETag.
            var headers = $"{resp.Content.Headers.ContentType}|{resp.Headers.CacheControl}|{resp.Headers.ETag}";
            return (await resp.Content.ReadAsByteArrayAsync(), headers, resp.Content.Headers.ContentLength);
        }
        var first = await Ask(HttpMethod.Get);
        // Repeating GET and HEAD in turn shows that neither changes what the next request gets,
        // for example through a cached answer that lost its body or a header.
        for (int i = 0; i < 3; i++)
        {
            var again = await Ask(HttpMethod.Get);
            Assert.Equal(first.Body, again.Body);
            Assert.Equal(first.Headers, again.Headers);
            var head = await Ask(HttpMethod.Head);
            Assert.Empty(head.Body);
            Assert.Equal(first.Headers, head.Headers);
            // The HEAD body is empty, so this length can only come from the Content-Length header.
            Assert.Equal(first.Body.Length, head.Length);
        }
    }

    [Theory]
    [InlineData("POST", "/info.json")]
    [InlineData("PUT", "/version/1_4_2.json")]
    [InlineData("DELETE", "/mail/EN.json")]
    [InlineData("PATCH", "/getTime")]
    [InlineData("POST", "/AssetBundles/Linux/Linux")]
    [InlineData("OPTIONS", "/")]
    public async Task A_known_address_asked_with_another_method_is_405_naming_get_and_head(string method, string path)
    {
        // POST, PUT and PATCH get a small body, and the answer must be 405 all the same.
        using var request = new HttpRequestMessage(new HttpMethod(method), Base + path) { Content = method is "POST" or "PUT" or "PATCH" ? new StringContent("x") : null };
        var resp = await shipped.Client.SendAsync(request);
        Assert.Equal(HttpStatusCode.MethodNotAllowed, resp.StatusCode);
        // HttpClient files Allow under the content headers. Sorting makes the check independent of
        // the order the server lists them in, while a third method would still fail it.
        Assert.Equal(["GET", "HEAD"], resp.Content.Headers.Allow.Order());
    }

    [Fact]
    public async Task The_information_record_points_at_the_language_lists_of_this_server()
    {
        var info = await Json("/info.json");
        foreach (var (link, kind) in new[] { ("mailLink", "mail"), ("announcementLink", "announcement"), ("catalogLink", "catalog") })
            Assert.Equal($"{Base}/{kind}/{{0}}.json", info.GetProperty(link).GetString());
        Assert.NotEmpty(info.GetProperty("gachapons").EnumerateArray());
        Assert.NotEmpty(info.GetProperty("stages").GetProperty("events").EnumerateArray());
    }

    [Theory]
    [InlineData("mail", "mailList", "title")]
    [InlineData("announcement", "announcementList", "content")]
    [InlineData("catalog", "packs", "name")]
    public async Task Each_language_gets_its_own_texts(string kind, string list, string field)
    {
        var texts = new Dictionary<string, string>();
        foreach (var lang in ServerData.GameLanguages)
        {
            var info = await Json("/info.json");
            // The address is made from the server's own template, so this also proves that the
            // links in the information record lead somewhere.
            var url = string.Format(info.GetProperty(kind + "Link").GetString()!, lang);
            var resp = await shipped.Client.GetStringAsync(url);
            var first = JsonDocument.Parse(resp).RootElement.GetProperty(list)[0];
            texts[lang] = first.GetProperty(field).GetString()!;
        }
        // The number of different texts equals the number of languages only if no two share one; a
        // language falling back to another's text would make it smaller.
        Assert.Equal(ServerData.GameLanguages.Count, texts.Values.Distinct().Count());
    }

    [Theory]
    [InlineData("/version/1_0_0.json")]
    [InlineData("/info.json")]
    [InlineData("/mail/KR.json")]
    [InlineData("/AssetBundles/Linux/Linux")]
    [InlineData("/AssetBundles/Window/home/banner/collection")]
    public async Task HEAD_carries_the_length_of_the_GET_body_and_no_body(string path)
    {
        var get = await shipped.Client.GetByteArrayAsync(Base + path);
        using var head = await shipped.Client.SendAsync(new HttpRequestMessage(HttpMethod.Head, Base + path));
        Assert.Equal(HttpStatusCode.OK, head.StatusCode);
        // The GET body is the measure here: HEAD must announce exactly that many bytes while
        // sending none.
        Assert.Equal(get.Length, head.Content.Headers.ContentLength);
        Assert.Empty(await head.Content.ReadAsByteArrayAsync());
    }

    [Theory]
    [InlineData("Linux")]
    [InlineData("Android")]
    [InlineData("iOS")]
    public async Task Every_bundle_of_a_manifest_is_served_with_the_bytes_its_hash_names(string platform)
    {
        // The manifest is stored under the platform's name inside the platform's folder, hence the
        // name twice.
        var manifestBytes = await shipped.Client.GetByteArrayAsync($"{Base}/AssetBundles/{platform}/{platform}");
        var manifest = ContentPackages.ReadManifest(Bundle.FromBytes(platform, manifestBytes)!)!;
        Assert.NotEmpty(manifest.Bundles);
        foreach (var entry in manifest.Bundles)
        {
            var bytes = await shipped.Client.GetByteArrayAsync(BundleNames.Address(Base, platform, entry.Name));
            // The hash is SHA-256 over the bytes as served, in lower-case hex. Any change to the
            // content on the way, or upper-case hex in the manifest, would fail here.
            Assert.Equal(entry.Hash, Convert.ToHexStringLower(SHA256.HashData(bytes)));
            Assert.Equal(entry.Size, bytes.Length);
        }
    }

    /// <summary>
    /// The cases mix plain and percent-encoded dots, slashes and backslashes, doubled slashes and a
    /// drive letter, under the bundle, mail and version addresses. Encoded separators are refused
    /// even where the decoded path names a real bundle, as with home/banner/collection.
    /// </summary>
    [Theory]
    [InlineData("/AssetBundles/Linux/../../../etc/passwd")]
    [InlineData("/AssetBundles/Linux/..%2F..%2Fetc%2Fpasswd")]
    [InlineData("/AssetBundles/Linux/%2E%2E/%2E%2E/etc/passwd")]
    [InlineData("/AssetBundles/Linux/home%2Fbanner%2Fcollection")]
    [InlineData("/AssetBundles/Linux/home%5Cbanner%5Ccollection")]
    [InlineData("/AssetBundles/Linux//etc/passwd")]
    [InlineData("/AssetBundles/Linux/%2Fetc%2Fpasswd")]
    [InlineData("/AssetBundles/Linux/C:%5Cwindows%5Cwin.ini")]
    [InlineData("/AssetBundles/..%2F..%2Fserver-data/info.json")]
    [InlineData("/mail/..%2Finfo.json")]
    [InlineData("/version/..%2F..%2Fversion.json")]
    public async Task Path_escapes_are_refused(string path)
    {
        // HttpClient's Uri would fold ".." segments away before sending, so the path goes through
        // a raw request.
        var (status, body) = await Kit.RawGet(Base, path);
        // Either status counts as a refusal, as some paths may be turned down as malformed and
        // others as unknown.
        Assert.True(status is 400 or 404, $"{path} answered {status}");
        Assert.True(body.Length < 200, body);
        Assert.DoesNotContain("Exception", body);
        // Entries in a Unix passwd file begin with the account name and a colon, so this text
        // would mean the file's content had been returned.
        Assert.DoesNotContain("root:", body);
    }
}
