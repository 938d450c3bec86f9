/*
 * Pins down how units take damage and how a character's stats, movement, skills and pickups
 * respond to it. Simple cases load an empty scene or use a bare template and read the getters
 * directly. The others call StartBattle first, then act on the shared Player and Gc and advance
 * time with Step or StepSeconds. Stage and content settings go in before StartBattle, since the
 * battle reads them as it is set up, while fields such as _agility or _speed are changed on the
 * running character.
 */
using System.Numerics;
using Vantor.Game.Battle;
using Vantor.Game.Battle.Bullets;
using Vantor.Platform;

namespace Vantor.Game.Tests.Battle;

public class AttackableTests : BattleTest
{
    /// <summary>
    /// Fields are set before Init, which fills hit points from the maximum: a unit made with the
    /// defaults starts at 100 without hp being assigned.
    /// </summary>
    private Attackable MakeUnit(int maxHp = 100, int def = 0)
    {
        var unit = new Node("Unit").AddComponent<Attackable>();
        unit._maxHp = maxHp;
        unit._def = def;
        unit.Init();
        return unit;
    }

    /// <summary>
    /// The loss is atk - def with a floor of 1. 10 against 4 costs 6, while 3 against 5 gives -2
    /// and a negative attack of -4 gives -4, and both still cost 1.
    /// </summary>
    [Theory]
    [InlineData(5, 5, 1)]
    [InlineData(3, 5, 1)]
    [InlineData(0, 5, 1)]
    [InlineData(-4, 0, 1)]
    [InlineData(10, 4, 6)]
    public void DamageIsAttackMinusDefenceButAtLeastOne(int atk, int def, int lost)
    {
        Engine.Scenes.Register("Empty", _ => { });
        Engine.Scenes.Load("Empty");
        var unit = MakeUnit(def: def);
        unit.Attacked(atk);
        Assert.Equal(100 - lost, unit.hp);
    }

    [Fact]
    public void HitPointsClampAndStillReportTheDirectionAsked()
    {
        Engine.Scenes.Register("Empty", _ => { });
        Engine.Scenes.Load("Empty");
        var unit = MakeUnit(maxHp: 10);
        var calls = new List<string>();
        // Subscribed after Init, so the list holds only what the three assignments below raise.
        unit.onDamageCallback += _ => calls.Add("damage");
        unit.onRecoverCallback += _ => calls.Add("recover");
        // The unit is already at 10 of 10, so 25 is cut back to 10 and nothing changes, yet the
        // recover callback fires. The callback is picked by comparing the requested value with the
        // old one, before clamping.
        unit.hp = 25;
        Assert.Equal(10, unit.hp);
        unit.hp = 4;
        // Goes from 4 to 0, not -3, and counts as damage. Zero is also the point where isAlive
        // turns false.
        unit.hp = -3;
        Assert.Equal(0, unit.hp);
        Assert.False(unit.isAlive);
        Assert.Equal(["recover", "damage", "damage"], calls);
    }

    /// <summary>
    /// Each threshold belongs to the brighter band: 0.8 is still green and 0.79 yellow, 0.5 yellow
    /// and 0.49 orange, 0.2 orange and 0.19 red.
    /// </summary>
    [Theory]
    [InlineData(1.0f, 0f, 1f, 0f)]
    [InlineData(0.8f, 0f, 1f, 0f)]
    [InlineData(0.79f, 1f, 0.92f, 0.016f)]
    [InlineData(0.5f, 1f, 0.92f, 0.016f)]
    [InlineData(0.49f, 1f, 0.5f, 0f)]
    [InlineData(0.2f, 1f, 0.5f, 0f)]
    [InlineData(0.19f, 1f, 0f, 0f)]
    public void BarColourFollowsTheFill(float fill, float r, float g, float b) =>
        Assert.Equal(new Color(r, g, b), Attackable.BarColor(fill));

    [Fact]
    public void MissingBarIsReportedAndHitPointsStillChange()
    {
        Engine.Scenes.Register("Empty", _ => { });
        Engine.Scenes.Load("Empty");
        var unit = MakeUnit();
        // Capture starts after the unit is built, so the message found below must come from the
        // hit itself.
        using var log = Log.Capture();
        unit.Attacked(30);
        Assert.Equal(70, unit.hp);
        Assert.Contains("[Attackable] hpBar could not be found.", log.Texts);
    }

    [Fact]
    public void HitWithContactsShowsTheNumberAndTheEffectAtTheFirstContact()
    {
        Engine.Scenes.Register("Empty", _ => { });
        Engine.Scenes.Load("Empty");
        var unit = MakeUnit();
        var fx = Node.CreateTemplate("Spark");
        unit.getHitEffect = fx;
        var shown = new List<(string, Vector2)>();
        DamageNumbers.Current.Shown += (t, p) => shown.Add((t, p));
        var bullet = new Node("Bullet").AddComponent<Bullet>();
        bullet.atk = 12;
        unit.Attacked(bullet, new HitCollision(bullet.Node, new HitContact(new Vector2(1, 2), new Vector2(1, 0))));
        Assert.Equal(88, unit.hp);
        Assert.Equal([("12", new Vector2(1, 2))], shown);
        var spark = Node.Find("Spark")!;
        Assert.Equal(new Vector2(1, 2), spark.Position2D);
        // The contact's second vector is (1, 0). Turning the effect by 270 degrees, the same as
        // -90, brings its local up axis onto that vector.
        Assert.Equal(270f, Rotations.Normalize(spark.EulerAngles.Z), 3);

        // Without collision data the damage still applies, with no number and no effect.
        unit.Attacked(bullet, (HitCollision?)null);
        // 88 - 12 = 76. The cast on the call above is needed because a bare null does not say
        // which type is meant.
        Assert.Equal(76, unit.hp);
        Assert.Single(shown);
    }

    [Fact]
    public void DeathBurstsTheFragmentsOnTheFragmentLayer()
    {
        StartBattle(MakeStage());
        // Away from the character, which would collect the pieces.
        var unit = new Node("Wreck").AddComponent<Attackable>();
        unit.Node.Position = new Vector3(6, 4, 0);
        unit._maxHp = 5;
        var pieces = new List<Body>();
        for (int i = 0; i < 3; i++)
        {
            var piece = unit.Node.CreateChild("Piece" + i);
            // Places the pieces at 0, 2 and 4 radians, 0.3 units from the wreck's centre. None
            // sits on the centre itself, so each has an outward direction of its own.
            piece.LocalPosition = new Vector3(MathF.Cos(i * 2f), MathF.Sin(i * 2f), 0) * 0.3f;
            piece.AddComponent<BoxCollider>().Size = new Vector2(0.2f, 0.2f);
            pieces.Add(piece.AddComponent<Body>());
        }
        unit.fragments = pieces.ToArray();
        unit.explosionForce = 2f;
        // Init has to follow the fragments assignment: it switches the pieces off and moves them
        // to the Fragment layer, as the next two checks show.
        unit.Init();
        Assert.All(pieces, p => Assert.False(p.Node.ActiveSelf));
        Assert.All(pieces, p => Assert.Equal(PhysicsLayers.NameToLayer("Fragment"), p.Node.Layer));

        unit.Attacked(100);
        // Checked before any step runs: the pieces change parent within the killing hit, so they
        // no longer hang on the dying unit. Their speed is checked only after physics has stepped.
        foreach (var p in pieces) Assert.Same(Gc.fragmentContainer, p.Node.Parent);
        Step(5);
        foreach (var p in pieces)
        {
            Assert.True(p.Node.ActiveInHierarchy);
            Assert.Same(Gc.fragmentContainer, p.Node.Parent);
            Assert.True(p.Velocity.Length() > 0.1f, "each fragment flies off");
        }
    }
}

public class PlayerTests : BattleTest
{
    /// <summary>
    /// Builds a character without a battle, which is enough for the speed and def getters. They
    /// work from the base fields, the level entries and the status lists.
    /// </summary>
    private static Player Template(float speed = 3f)
    {
        var p = Node.CreateTemplate("P").AddComponent<Player>();
        p._speed = speed;
        p._def = 3;
        return p;
    }

    /// <summary>
    /// Statuses apply one after another in list order: (3 + 1) * 2 = 8, but 3 * 2 + 1 = 7.
    /// </summary>
    [Theory]
    [InlineData(true, 8f)]
    [InlineData(false, 7f)]
    public void StatusesCombineInListOrder(bool additionFirst, float expected)
    {
        var p = Template(speed: 3f);
        var add = new Status(StatusTypes.ADDITION, 1f);
        var mul = new Status(StatusTypes.MULTIPLE, 2f);
        p.speedStatus.AddRange(additionFirst ? [add, mul] : [mul, add]);
        Assert.Equal(expected, p.speed);
    }

    /// <summary>
    /// The status value is floored before it is applied, not the result. 2.7 becomes 2 and gives 3
    /// * 2 = 6, where flooring 8.1 would give 8. -0.5 becomes -1, so 3 drops to 2. ASSIGN leaves
    /// the base of 3 as it is.
    /// </summary>
    [Theory]
    [InlineData(StatusTypes.ADDITION, 1.9f, 4)]
    [InlineData(StatusTypes.ADDITION, -0.5f, 2)]
    [InlineData(StatusTypes.MULTIPLE, 2.7f, 6)]
    [InlineData(StatusTypes.ASSIGN, 10f, 3)]
    public void IntegerStatusesRoundTheirValueDown(StatusTypes type, float value, int expected)
    {
        var p = Template();
        p.defStatus.Add(new Status(type, value));
        Assert.Equal(expected, p.def);
    }

    [Fact]
    public void SameStatusTwiceCountsTwiceAndRemovingTakesOneOccurrence()
    {
        var p = Template(speed: 1f);
        var s = new Status(StatusTypes.ADDITION, 2f);
        // The same instance goes in twice and gives 1 + 2 + 2 = 5. List.Remove takes out only the
        // first match, which leaves 1 + 2 = 3.
        p.speedStatus.AddRange([s, s]);
        Assert.Equal(5f, p.speed);
        p.speedStatus.Remove(s);
        Assert.Equal(3f, p.speed);
    }

    [Fact]
    public void LevelEntriesApplyBeforeStatusesAndOnlyUpToTheLevel()
    {
        var p = Template(speed: 2f);
        // At level 2 the first entry counts and the level 3 entry does not: (2 + 1) * 2 = 6.
        // Applying the status before the entry would give 2 * 2 + 1 = 5.
        p.levelInfo = [new UpgradeInfo { key = "speed", value = "+1", level = 1 }, new UpgradeInfo { key = "speed", value = "*10", level = 3 }];
        p.level = 2;
        p.speedStatus.Add(new Status(StatusTypes.MULTIPLE, 2f));
        Assert.Equal(6f, p.speed);
    }

    /// <summary>
    /// Agility acts as the chance to dodge, so 1 or more avoids every hit and a value below 0
    /// avoids none. Only these certain ends are tested, which keeps the random source from
    /// affecting the result. Forty hits of 1 leave 960 of 1000.
    /// </summary>
    [Theory]
    [InlineData(1f, 0)]
    [InlineData(1.5f, 0)]
    [InlineData(-0.01f, 40)]
    public void AgilityDecidesWhichHitsLand(float agility, int hitsLanded)
    {
        StartBattle(MakeStage());
        Player._agility = agility;
        // The maximum is raised before the hit points, because the hp setter clamps to it.
        Player._maxHp = 1000;
        Player.hp = 1000;
        for (int i = 0; i < 40; i++) Player.Attacked(1);
        Assert.Equal(1000 - hitsLanded, Player.hp);
    }

    [Fact]
    public void DodgedBulletShowsMissAndNothingElse()
    {
        StartBattle(MakeStage());
        Player._agility = 1f;
        var shown = new List<string>();
        DamageNumbers.Current.Shown += (t, _) => shown.Add(t);
        var bullet = new Node("Bullet").AddComponent<Bullet>();
        bullet.atk = 30;
        Player.Attacked(bullet, new HitCollision(bullet.Node, new HitContact(Vector2.One, Vector2.UnitX)));
        // A dodge without collision data has no place to show text, so two dodged hits leave a
        // single MISS.
        Player.Attacked(bullet, (HitCollision?)null);
        Assert.Equal(["MISS"], shown);
        Assert.Equal(Player.maxHp, Player.hp);
        Assert.Null(Node.Find("Sparks"));
    }

    [Fact]
    public void HitsWhileTheBattleIsOverChangeNothing()
    {
        // The one-second limit ends the battle as a win within the 1.2 seconds stepped below. Hit
        // points are read after that, so only the late hit is measured.
        StartBattle(MakeStage(timeLimit: 1f, winOnTimesup: true));
        StepSeconds(1.2f);
        Assert.True(Gc.isWon);
        int hp = Player.hp;
        Player.Attacked(50);
        Assert.Equal(hp, Player.hp);
    }

    [Fact]
    public void StatusWithDurationExpiresOnScaledTimeAndZeroDurationStays()
    {
        StartBattle(MakeStage());
        var timed = new Status(StatusTypes.ADDITION, 1f, duration: 1f);
        var forever = new Status(StatusTypes.ADDITION, 2f, duration: 0f);
        timed.Apply(Player, p => p.speedStatus.Add(timed), p => p.speedStatus.Remove(timed));
        forever.Apply(Player, p => p.speedStatus.Add(forever), p => p.speedStatus.Remove(forever));
        float baseSpeed = Player._speed;
        Assert.Equal(baseSpeed + 3f, Player.speed);
        // At half speed 1.2 seconds count as 0.6, so the one-second status still holds. Another
        // second brings the total to 1.1 and it expires, taking its own 1 off the speed. The
        // status with duration 0 keeps its 2.
        Time.Scale = 0.5f;
        StepSeconds(1.2f);
        Assert.Equal(baseSpeed + 3f, Player.speed);
        StepSeconds(1f);
        Assert.Equal(baseSpeed + 2f, Player.speed);
        StepSeconds(10f);
        Assert.Equal(baseSpeed + 2f, Player.speed);
    }

    [Fact]
    public void StatusApplyWithoutPlayerOrActionLogsAndDoesNothing()
    {
        using var log = Log.Capture();
        var s = new Status(StatusTypes.ADDITION, 1f, 1f);
        s.Apply(null, _ => { }, _ => { });
        var p = Template();
        s.Apply(p, null, _ => { });
        // The exact list shows one error for each refused call. The player is checked before the
        // action.
        Assert.Equal(["[Status Apply] Player not found.", "[Status Apply] OnApply action not found. Unable to apply status"], log.Errors);
    }

    public static TheoryData<Vector2, Vector2, Vector2> EdgeCases => new()
    {
        // start offset from the visible edge (world), direction, expected movement
        { new Vector2(0.05f, 0), new Vector2(1, 1), new Vector2(0, 1) },
        { new Vector2(-0.05f, 0), new Vector2(-1, -1), new Vector2(0, -1) },
        { new Vector2(0, 0.05f), new Vector2(1, 1), new Vector2(1, 0) },
        { new Vector2(0, -0.05f), new Vector2(-1, -1), new Vector2(-1, 0) },
        { new Vector2(0, 0), new Vector2(1, 0), new Vector2(1, 0) },
    };

    [Theory]
    [MemberData(nameof(EdgeCases))]
    public void NearTheScreenEdgeTheCutComponentIsDropped(Vector2 edge, Vector2 direction, Vector2 expected)
    {
        StartBattle(MakeStage());
        Content.moveCoeff = 0.5f;
        var locker = Gc.cam!.GetComponent<TransformLocker>()!;
        // Stops the camera from following the character, so the bounds read below stay valid while
        // it moves.
        locker.followPosition = false;
        Gc.cam.Node.Position = new Vector3(0, 0, GameController.CameraZ);
        var bounds = Gc.cam.WorldBounds;
        // Put the character just inside the edge the row names (or at the centre).
        float x = edge.X > 0 ? bounds.XMax - edge.X : edge.X < 0 ? bounds.X - edge.X : 0;
        // Subtracting the offset moves inward on both sides: 0.05 gives YMax - 0.05, and -0.05
        // gives bounds.Y + 0.05. Zero means the centre of that axis, well away from the cut.
        float y = edge.Y > 0 ? bounds.YMax - edge.Y : edge.Y < 0 ? bounds.Y - edge.Y : 0;
        Player.Node.Position = new Vector3(x, y, 0);
        // One frame of 1/60 s at 60 units/s with a coefficient of 0.5: half a unit per component.
        Player._speed = 60f;
        Player.Move(direction);
        var moved = Player.Node.Position2D - new Vector2(x, y);
        // The component that is kept moves the full 0.5. Scaling a diagonal to unit length and
        // then dropping one part would leave about 0.354.
        Assert.Equal(expected.X * 0.5f, moved.X, 4);
        Assert.Equal(expected.Y * 0.5f, moved.Y, 4);
    }

    [Fact]
    public void NothingMovesWhilePaused()
    {
        StartBattle(MakeStage());
        var before = Player.Node.Position;
        Gc.Pause(true);
        // Called directly rather than through input, so the pause has to be respected on the path
        // inside Move.
        Player.Move(new Vector2(1, 0));
        Assert.Equal(before, Player.Node.Position);
    }

    [Fact]
    public void MoveTurnsTheAimToTheStepDirection()
    {
        StartBattle(MakeStage());
        Player.Move(new Vector2(0, 1));
        Assert.Equal(90f, Player.aimTransform!.EulerAngles.Z, 3);
    }

    [Fact]
    public void ShieldingPoseSlowsNothingForTheCharacter()
    {
        StartBattle(MakeStage());
        var shields = ShieldController.instance!;
        shields.shieldingTime = 0.25f;
        Player.ToggleShielding(true);
        Assert.True(Player.animator!.GetBool("isShielding"));
        // The animation speed is 1 / shieldingTime, here 1 / 0.25 = 4. Leaving the pose puts it
        // back to 1.
        Assert.Equal(4f, Player.animator.Speed);
        Player.ToggleShielding(false);
        Assert.Equal(1f, Player.animator.Speed);
    }

    [Fact]
    public void ReflectedBulletsGainTheCharactersDamageEntries()
    {
        StartBattle(MakeStage());
        // An entry of level 0 applies from the lowest level on. The bullet's own attack is run
        // through the damage entries: 4 * 3 = 12.
        Player.levelInfo!.Add(new UpgradeInfo { key = "damage", value = "*3", level = 0 });
        var bullet = new Node("Bullet").AddComponent<Bullet>();
        bullet.atk = 4;
        Player.OnReflect(bullet);
        Assert.Equal(12, bullet.atk);
    }

    [Fact]
    public void StageOverridesAreAppendedToTheLevelEntries()
    {
        var stage = MakeStage();
        stage.overrideInfos = [new UpgradeInfo { key = "maxHp", value = "+50", level = 0 }];
        StartBattle(stage);
        Assert.Equal(Content.ChosenCharacter!.maxHp + 50, Player.maxHp);
        // Hit points start at the raised maximum, so the overrides must be in place before the
        // character is filled up.
        Assert.Equal(Player.maxHp, Player.hp);
    }

    /// <summary>
    /// Holds just what skill setup reads. The positional arguments are skill id, power and whether
    /// the item is recharging.
    /// </summary>
    private sealed record Item(int skillId, int power, bool isRecharging, IUpgrade? upgrade = null) : IBattleItem
    {
        public Node? pickupTemplate => null;
    }

    [Fact]
    public void SkillsBindOnlyForUsableItems()
    {
        Content.equippedItems = [new Item(1, 0, false), null, new Item(2, -1, false), new Item(3, 5, true), new Item(4, 3, false), new Item(99, 3, false)];
        using var log = Log.Capture();
        StartBattle(MakeStage());
        // Power 0 is enough and -1 is not, so items 1 and 4 bind, while the empty slot, item 2 and
        // item 3 are skipped with a warning. Id 99 passes the item checks and keeps its place in
        // the list, but its skillInfo stays null because no skill has that id.
        Assert.Equal([1, 4, null], Player.skills.Select(s => s.skillInfo?.id));
        Assert.Contains("[SkillBehaviour] SetSkill: Cannot get skill information.", log.Errors);
        Assert.Contains("[Player] InitSkills: item cannot be found.", log.Warnings);
        Assert.Contains("[Player] InitSkills: item has not enough power.", log.Warnings);
        Assert.Contains("[Player] InitSkills: item is recharging.", log.Warnings);
    }

    [Fact]
    public void TouchingAFragmentCollectsItForOnePoint()
    {
        StartBattle(MakeStage());
        var piece = new Node("Piece") { Layer = PhysicsLayers.NameToLayer("Fragment") };
        // Starting on top of the character guarantees the touch. A score of exactly 1 also shows
        // that contact over several steps is not counted again.
        piece.Position = Player.Node.Position;
        piece.AddComponent<Body>();
        piece.AddComponent<CircleCollider>().Radius = 0.2f;
        StepSeconds(1.5f);
        Assert.False(Node.IsAlive(piece));
        Assert.Equal(1, Gc.score);
    }
}
