/*
 * Runs the resource library's own content on a bare Engine: its texts, and a battle begun with the
 * starter formation. The constructor prepares a scene, the content templates and the
 * ResourceLibrary node anew for each test case, and Dispose shuts the engine down. The battle test
 * then sets the content and flow in GameServices before it loads the battle scene.
 */
using Vantor.Game.Battle;
using Vantor.Game.Data;
using Vantor.Game.Scenes;
using Vantor.Platform;

namespace Vantor.Game.Tests.Battle;

/// <summary>The battle on the built-in content through the resource library, as the sandbox plays it.</summary>
public class LibraryContentTests : IDisposable
{
    private readonly Engine _engine = new();
    private readonly LibraryBattleFlow _flow = new();

    public LibraryContentTests()
    {
        Prefs.Store = new MemoryPreferenceStore();
        _engine.Scenes.Register("Test", _ => { });
        _engine.Scenes.Load("Test");
        ContentTemplates.Install();
        new Node(ResourceLibrary.InstanceName).AddComponent<ResourceLibrary>();
        // One frame lets the new library node come to life before a test reads it.
        _engine.Frame(1 / 60f);
    }

    public void Dispose()
    {
        _engine.Shutdown();
        GC.SuppressFinalize(this);
    }

    /// <summary>
    /// Arguments fill the text in order, so 2 and 3 give "Wave 2/3". A key without a translation
    /// comes back unchanged.
    /// </summary>
    [Theory]
    [InlineData("lbl_start", "START")]
    [InlineData("lbl_wave_n_n", "Wave 2/3", 2, 3)]
    [InlineData("lbl_no_such_text", "lbl_no_such_text")]
    public void TextsComeFromTheTranslationTable(string key, string expected, params object[] args) =>
        Assert.Equal(expected, _flow.Localize(key, args));

    [Fact]
    public void StarterFormationPlaysTheContentsFirstCharacterOnItsMap()
    {
        var stage = new Stage { id = "s", mapId = 2, waves = [new Wave([new EnemySet(1, 0)], -1, -1f, false)] };
        GameServices.BattleContent = new LibraryBattleContent { stage = stage, starterFormation = true };
        GameServices.BattleFlow = _flow;
        BattleScene.Register(_engine);
        _engine.Scenes.Load(BattleScene.Name);
        // 300 frames of 1/60 s make 5 seconds, enough for the battle to have started.
        for (int i = 0; i < 300; i++) _engine.Frame(1 / 60f);
        var gc = GameController.instance!;
        Assert.True(gc.isStarted);
        Assert.Equal(2, gc.map!.id);
        var starter = ResourceLibrary.instance!.config!.newbieFormations![0];
        Assert.Equal(starter.characterId, gc.player!.id);
        Assert.Equal(gc.player.maxHp, gc.player.hp);
    }
}
