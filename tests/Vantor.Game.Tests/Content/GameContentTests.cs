/*
 * Guards the content embedded in the game assembly against drifting from the content folder. The
 * first test builds the folder afresh and compares bundle names and hashes with the embedded
 * build; the second asks the embedded content for bundles and pictures by name.
 */
using Vantor.Content;
using Vantor.Platform.Content;

namespace Vantor.Game.Tests.Content;

/// <summary>The content embedded in the game is the content folder, and it has every bundle the game reads.</summary>
public class GameContentTests
{
    [Fact]
    public void The_built_in_content_is_the_content_folder_built_the_same_way()
    {
        // Walks up from the test's output folder to the first one whose content folder holds the
        // bundle map. At the root of the drive the parent is null, and the assertion after the
        // loop reports that nothing was found.
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (dir != null && !File.Exists(Path.Combine(dir.FullName, "content", BundleMap.FileName))) dir = dir.Parent;
        Assert.NotNull(dir);
        var fromDisk = ContentBuilder.Build(ContentFiles.FromDirectory(Path.Combine(dir.FullName, "content")));
        var builtIn = GameContent.Embedded.Build;
        // Compared as ordered sequences, so a differing order of bundles fails just like a changed
        // hash.
        Assert.Equal(fromDisk.BundleList.Select(b => (b.Name, b.Hash)), builtIn.BundleList.Select(b => (b.Name, b.Hash)));
        Assert.Equal(fromDisk.GetManifestBundle("Linux")!.Hash, builtIn.GetManifestBundle("Linux")!.Hash);
    }

    [Fact]
    public void The_built_in_content_holds_the_bundles_the_game_asks_for()
    {
        string[] required =
        [
            "config", "translation/collection", "catalog/collection", "map/collection", "unit/player/collection",
            "unit/sentry/collection", "item/collection", "skill/collection", "upgrade_material/collection",
            "mission/r", "mission/e", "stage/s", "stage/i", "home/banner/collection", "home/stage/collection",
            "gachapon/banner/collection",
        ];
        var content = new BuiltInContent(GameContent.Embedded);
        // Except leaves only the required names that are absent, so the failure lists them, and
        // additional bundles are allowed.
        Assert.Empty(required.Except(content.BundleNames));
        var banner = content.LoadPicture("home/banner/collection", "banner_launch");
        Assert.NotNull(banner);
        Assert.True(banner.Width > 0 && banner.Height > 0);
        Assert.True(content.Contains("gachapon/banner/collection", "gacha_starter"));
        // The counterpart to the check above: a Contains that agreed to everything would fail
        // here.
        Assert.False(content.Contains("home/banner/collection", "nothing"));
    }
}
