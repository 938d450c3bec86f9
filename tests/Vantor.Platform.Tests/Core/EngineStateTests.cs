/*
 * Checks that state reached through static members such as Prefs, Rand, PhysicsLayers and Time
 * belongs to the current engine. Constructing an Engine makes it current, MakeCurrent switches
 * back to an older one, and Dispose leaves none current, so each test reads the same static
 * members under different engines and compares. The later tests run engines and log captures on
 * parallel tasks, where each flow must see only its own.
 */
using System.Numerics;
using Vantor.Platform;

namespace Vantor.Platform.Tests.Core;

/// <summary>Every piece of platform state belongs to its engine: a second engine sees nothing of the first, and a
/// shut-down engine leaves nothing behind.</summary>
public class EngineStateTests
{
    private sealed class Keeper : SingleInstance<Keeper>;

    private sealed class Fonts : IFontProvider
    {
        public FontHandle FontFor(string language) => new(7);
    }

    /// <summary>
    /// Changes static state so that a later engine has something to inherit by mistake. The static
    /// calls name no engine, so the one passed in must already be current, as it is right after
    /// construction.
    /// </summary>
    private static void Dirty(Engine engine)
    {
        engine.Scenes.Register("S", _ => { });
        engine.Scenes.Load("S");
        engine.Frame(1f / 60f);
        Prefs.SetInt("coins", 99);
        Rand.Seed(1);
        PhysicsLayers.Define(20, "Extra");
        PhysicsLayers.SetCollision("Player", "Sentry", false);
        SortingLayers.Names.Add("Sky");
        UiFonts.Provider = new Fonts();
        UiFonts.Language = "ja";
        new Node("Keeper").AddComponent<Keeper>();
        engine.Services.Set(new object[] { "a service" });
        Time.Scale = 0.25f;
        engine.Frame(1f / 60f);
    }

    [Fact]
    public void A_new_engine_starts_clean_after_another_was_used_and_shut_down()
    {
        var first = new Engine();
        Dirty(first);
        Assert.NotNull(Keeper.Instance);
        first.Dispose();
        // With no engine current, Keeper.Instance must read as null and not throw.
        Assert.False(Engine.HasCurrent);
        Assert.Null(Keeper.Instance);

        using var second = new Engine();
        Assert.False(Prefs.HasKey("coins"));
        Assert.Equal(-1, PhysicsLayers.NameToLayer("Extra"));
        Assert.True(PhysicsLayers.GetCollision(PhysicsLayers.NameToLayer("Player"), PhysicsLayers.NameToLayer("Sentry")));
        // Bullets ignore each other by default, so a matrix merely reset to all true would fail
        // here, while the pair above must be back to colliding.
        Assert.False(PhysicsLayers.GetCollision(PhysicsLayers.NameToLayer("Bullet"), PhysicsLayers.NameToLayer("Bullet")));
        Assert.DoesNotContain("Sky", SortingLayers.Names);
        Assert.Null(UiFonts.Provider);
        Assert.Equal("en", UiFonts.Language);
        Assert.Null(Keeper.Instance);
        Assert.Null(second.Services.Get<object[]>());
        Assert.Equal(1f, Time.Scale);
        // Dirty ran two frames, so a count carried over would read 2.
        Assert.Equal(0, Time.FrameCount);
    }

    [Fact]
    public void Two_live_engines_keep_their_own_state()
    {
        using var a = new Engine();
        Prefs.SetInt("k", 1);
        Rand.Seed(5);
        float fromA = Rand.Value;
        new Node("Keeper").AddComponent<Keeper>();
        a.Frame(1f / 60f);
        var keeperA = Keeper.Instance;

        // Takes over as the current engine while a is still alive, so the static calls below go to
        // b.
        using var b = new Engine();
        Assert.False(Prefs.HasKey("k"));
        Assert.Null(Keeper.Instance);
        Rand.Seed(5);
        // The same seed gives the same first draw, whichever engine draws it.
        Assert.Equal(fromA, Rand.Value);

        a.MakeCurrent();
        Assert.Equal(1, Prefs.GetInt("k"));
        Assert.Same(keeperA, Keeper.Instance);
    }

    [Fact]
    public void Engines_on_parallel_flows_do_not_see_each_other()
    {
        // Two flows at once, each with its own engine and seed: the draws of each match a lone run.
        static float[] Draws(int seed)
        {
            using var engine = new Engine();
            Rand.Seed(seed);
            var values = new float[2000];
            for (int i = 0; i < values.Length; i++)
            {
                values[i] = Rand.Value;
                // Yields 20 times in 2000 draws, which invites the two flows to interleave. With a
                // shared generator the sequences would then differ from the lone runs.
                if (i % 100 == 0) Thread.Yield();
            }
            return values;
        }
        var alone3 = Draws(3);
        var alone4 = Draws(4);
        var t3 = Task.Run(() => Draws(3));
        var t4 = Task.Run(() => Draws(4));
        Task.WaitAll(t3, t4);
        Assert.Equal(alone3, t3.Result);
        Assert.Equal(alone4, t4.Result);
    }

    [Fact]
    public void Log_captures_see_only_their_own_flow()
    {
        using var started = new Barrier(2);
        List<string> Run(string name)
        {
            using var capture = Log.Capture();
            // The barrier holds both flows until both captures are open, and the second wait keeps
            // both open until all lines are written. Without it one flow could finish before the
            // other began, and a leak would go unseen.
            started.SignalAndWait();
            for (int i = 0; i < 50; i++) Log.Info(name);
            started.SignalAndWait();
            return capture.Texts.ToList();
        }
        var a = Task.Run(() => Run("a"));
        var b = Task.Run(() => Run("b"));
        Assert.All(a.Result, t => Assert.Equal("a", t));
        Assert.All(b.Result, t => Assert.Equal("b", t));
        // Assert.All passes on an empty list, so the count proves that lines were captured.
        Assert.Equal(50, a.Result.Count);
    }

    [Fact]
    public void An_unseeded_engine_tells_the_seed_it_draws_from()
    {
        using var engine = new Engine();
        // Read before the first draw. Seeding again with this number must then repeat that draw.
        int seed = engine.Random.SeedUsed!.Value;
        float first = Rand.Value;
        Rand.Seed(seed);
        Assert.Equal(first, Rand.Value);
        _ = Vector2.Zero;
    }
}
