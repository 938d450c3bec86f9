using Vantor.Game.Battle;
using Vantor.Game.Data;
using Vantor.Game.Scenes;
using Vantor.Platform;

namespace Vantor.Game.Tests.Battle;

/// <summary>
/// One stage, one seed and one input script give one battle, bit for bit: in two engines, and again in an engine
/// whose battle scene is loaded anew after another battle was cut off. Another seed gives another battle.
/// </summary>
public class BattleDigestTests
{
    // 15 s at 1/60 s: the countdown, the shield drawing and the moves of the demo script, sentries firing and the
    // bullets that bounce back.
    private const int Frames = 900;

    /// <summary>What a digest was made of, so a difference names the first item that differs.</summary>
    private sealed record Digest(string Hash, IReadOnlyList<string> Lines);

    /// <summary>An engine set up as the battle sandbox sets it up: built-in content, starter formation.</summary>
    private sealed class Arena : IDisposable
    {
        public readonly Engine Engine = new();

        public Arena(string stageId)
        {
            var stage = StoryAndEndless().Single(s => s.id == stageId);
            Engine.Scenes.Register("Test", _ => { });
            Engine.Scenes.Load("Test");
            ContentTemplates.Install();
            new Node(ResourceLibrary.InstanceName).AddComponent<ResourceLibrary>().inputs = InputCollection.BuiltIn();
            Engine.Frame(1 / 60f);
            GameServices.BattleFlow = new LibraryBattleFlow();
            GameServices.BattleContent = new LibraryBattleContent { stage = stage, starterFormation = true };
            BattleScene.Register(Engine);
        }

        /// <summary>Loads the battle scene (anew when one is loaded), seeds, replays the script and digests.</summary>
        public Digest Play(int seed, int frames = Frames)
        {
            Engine.Random.Seed(seed);
            Engine.Scenes.Load(BattleScene.Name);
            ScriptedInput.Load(DemoScript()).Attach(Engine);
            HeadlessRunner.Run(Engine, frames: frames);
            return new Digest(BattleDigest.Compute(Engine), BattleDigest.Lines(Engine));
        }

        public void PressBack()
        {
            Engine.Input.Enqueue(new InputEvent(InputEventKind.KeyDown, Input.BackKey));
            Engine.Input.Enqueue(new InputEvent(InputEventKind.KeyUp, Input.BackKey));
            Engine.Frame(1 / 60f);
        }

        public void Dispose() => Engine.Shutdown();
    }

    private static List<Stage> StoryAndEndless()
    {
        var source = BuiltInAssets.Instance;
        var story = JsonRecords.FromJson<ChapterList>(source.LoadText(ResourceLibrary.StoryBundle, ResourceLibrary.StoryAsset)!, "Stories");
        var endless = JsonRecords.FromJson<Chapter>(source.LoadText(ResourceLibrary.InfinityBundle, ResourceLibrary.InfinityAsset)!, "Infinity");
        return story.chapterList!.SelectMany(c => c!.stages!).Concat(endless.stages!).Select(s => s!).ToList();
    }

    private static string DemoScript()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        {
            var path = Path.Combine(dir.FullName, "content", "scripts", "move-and-shield.txt");
            if (File.Exists(path)) return path;
        }
        throw new FileNotFoundException("content/scripts/move-and-shield.txt is not above the test folder.");
    }

    private static void AssertSame(Digest expected, Digest actual, string what)
    {
        if (expected.Hash == actual.Hash) return;
        int n = Math.Min(expected.Lines.Count, actual.Lines.Count);
        int i = 0;
        while (i < n && expected.Lines[i] == actual.Lines[i]) i++;
        Assert.Fail($"{what}: the digests differ at item {i}:\n  {(i < expected.Lines.Count ? expected.Lines[i] : "(none)")}\n  {(i < actual.Lines.Count ? actual.Lines[i] : "(none)")}");
    }

    [Theory]
    [InlineData("1-1")]          // one sentry kind at a time, the character survives the script
    [InlineData("inf-arsenal")]  // every sentry kind at once: kills, the character's death, fragments
    public void One_seed_and_script_give_one_digest_in_two_engines_and_after_a_scene_reload(string stageId)
    {
        Digest first, second, reloaded, otherSeed;
        using (var a = new Arena(stageId)) first = a.Play(seed: 5);
        using (var b = new Arena(stageId))
        {
            second = b.Play(seed: 5);
            // Another battle cut off between two physics steps, and left paused.
            b.Play(seed: 6, frames: 437);
            b.PressBack();
            reloaded = b.Play(seed: 5);
        }
        using (var c = new Arena(stageId)) otherSeed = c.Play(seed: 6);

        Assert.Matches("^[0-9a-f]{64}$", first.Hash);
        Assert.Contains(first.Lines, l => l.StartsWith("body Player ", StringComparison.Ordinal));
        AssertSame(first, second, "a second engine");
        AssertSame(first, reloaded, "the scene loaded anew");
        Assert.NotEqual(first.Hash, otherSeed.Hash);
    }

    [Fact]
    public void A_copy_parked_in_the_node_pool_is_out_of_the_digest()
    {
        using var a = new Arena("1-1");
        a.Play(seed: 5, frames: 300);
        var spare = Node.CreateTemplate("Spare");
        spare.AddComponent<CircleCollider>().Radius = 0.2f;
        spare.AddComponent<Body>();
        bool Listed() => BattleDigest.Lines(a.Engine).Any(l => l.StartsWith("body Spare ", StringComparison.Ordinal));

        var copy = NodePool.Current.Take(spare);
        Assert.True(Listed());
        NodePool.Current.Release(copy);
        a.Engine.Frame(1 / 60f);

        Assert.True(copy.IsParked);
        Assert.False(Listed());
    }
}
