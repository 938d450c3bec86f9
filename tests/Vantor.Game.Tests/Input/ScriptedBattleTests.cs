/*
 * Replays a recorded input script into a real battle and checks what it does to the shield and the
 * character. The constructor starts an engine on an in-memory preference store with the built-in
 * content and input collection. The test then loads the battle scene, attaches the script and
 * steps fixed frames of 1/60 s, sampling the shield controller after each one. Conditions that
 * pass during the run are gathered in the loop, and the lasting ones are asserted at the end.
 * Disposing shuts the engine down.
 */
using System.Numerics;
using Vantor.Game.Battle;
using Vantor.Game.Data;
using Vantor.Game.Scenes;
using Vantor.Platform;

namespace Vantor.Game.Tests.Movement;

/// <summary>The demo input script replayed into a battle on the built-in content, as the sandbox plays it.</summary>
public class ScriptedBattleTests : IDisposable
{
    private readonly Engine _engine = new();

    public ScriptedBattleTests()
    {
        Prefs.Store = new MemoryPreferenceStore();
        _engine.Scenes.Register("Test", _ => { });
        _engine.Scenes.Load("Test");
        ContentTemplates.Install();
        new Node(ResourceLibrary.InstanceName).AddComponent<ResourceLibrary>().inputs = InputCollection.BuiltIn();
        // One frame runs with the library node in place before a test body loads the battle scene.
        _engine.Frame(1 / 60f);
    }

    public void Dispose()
    {
        _engine.Shutdown();
        GC.SuppressFinalize(this);
    }

    private static string ScriptPath()
    {
        // Climbs from the test output folder towards the drive root and takes the first folder
        // that holds the script. Parent is null above the root, which ends the loop and leads to
        // the exception.
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        {
            var path = Path.Combine(dir.FullName, "content", "scripts", "move-and-shield.txt");
            if (File.Exists(path)) return path;
        }
        throw new FileNotFoundException("content/scripts/move-and-shield.txt is not above the test folder.");
    }

    [Fact]
    public void The_demo_script_draws_a_shield_in_slow_motion_and_then_moves_the_character()
    {
        var stage = new Stage { id = "s", mapId = 1, waves = [new Wave([new EnemySet(1, 0)], -1, -1f, false)] };
        GameServices.BattleContent = new LibraryBattleContent { stage = stage, starterFormation = true };
        BattleScene.Register(_engine);
        _engine.Scenes.Load(BattleScene.Name);
        var script = ScriptedInput.Load(ScriptPath());
        script.Attach(_engine);

        bool sawSlowMotion = false;
        int mostCorners = 0;
        for (int i = 0; i < 450; i++)   // 7.5 s: the script ends at 7.15 s
        {
            _engine.Frame(1 / 60f);
            var shields = ShieldController.instance;
            if (shields == null) continue;
            // Kept with an or, because slow motion is over by the last frame, where the time scale
            // must be 1 again.
            sawSlowMotion |= shields.InDrawMode && Time.Scale == shields.shieldingTime;
            mostCorners = Math.Max(mostCorners, shields.shieldPoints.Count);
        }

        var s = ShieldController.instance!;
        var player = GameController.instance!.player!;
        Assert.IsType<Input_Classic>(InputController.instance);
        Assert.True(sawSlowMotion);
        Assert.True(mostCorners >= 8, $"{mostCorners} corners");
        // Still counting down at the end, in normal time, with the collider on the stroke.
        Assert.True(s.DestroyingShield);
        Assert.Equal(1f, Time.Scale);
        Assert.True(player.shield!.collider!.Enabled);
        Assert.InRange(s.shieldLength, 2f, player.maxLength);
        // The stroke lies in front of the start point; the character went left, away from it.
        Assert.All(s.shieldPoints, p => Assert.True(p.X > 0.5f, $"corner {p}"));
        Assert.True(player.Node.Position.X < -0.5f, $"character at {player.Node.Position}");
        Assert.False(InputController.instance!.isMoving);
    }
}
