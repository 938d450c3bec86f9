using System.Numerics;
using System.Text.Json;
using System.Text.Json.Serialization;
using Vantor.Platform;

namespace Vantor.Game.Data;

// The entries of the content collections as a content editor writes them: plain records whose JSON keys are the
// field names. The scene object a battle clones for an entry (its template) is built from the entry through
// TemplateFactory; the progress and battle code add their operations to these partial types.

/// <summary>Something a collection finds by id.</summary>
public interface IContentEntry
{
    int id { get; }
}

/// <summary>The kinds of equipment item; they differ in how they describe their skill's numbers.</summary>
public static class ItemKinds
{
    public const string Recovery = "RecoveryItem";
    public const string Lengthen = "LengthenItem";
    public const string SpeedUp = "SpeedUpItem";
    public const string Strengthen = "StrengthenItem";
    public const string Further = "FurtherItem";

    public static readonly IReadOnlyList<string> All = [Recovery, Lengthen, SpeedUp, Strengthen, Further];
}

public enum SkillTypes
{
    ACTIVE = 0,
    PASSIVE = 1,
}

/// <summary>The kinds of skill.</summary>
public static class SkillKinds
{
    public const string Recovery = "RecoverySkill";
    public const string AutoRecovery = "AutoRecoverySkill";
    public const string Speed = "SpeedSkill";
    public const string Length = "LengthSkill";
    public const string Duration = "DurationSkill";

    public static readonly IReadOnlyList<string> All = [Recovery, AutoRecovery, Speed, Length, Duration];
}

/// <summary>One authored effect of a skill: a timed modifier of a character value.</summary>
public class SkillEffect
{
    /// <summary>Role of the effect in its skill ("s1").</summary>
    public string name = "";
    /// <summary>How the value combines: 0 assign, 1 add, 2 multiply.</summary>
    public int types;
    /// <summary>Seconds; 0 or less never expires.</summary>
    public float duration;
    public float value;
}

/// <summary>A rectangle of a map, given by its centre and size in world units.</summary>
public class AreaData
{
    public float x;
    public float y;
    public float width;
    public float height;
}

/// <summary>The nine sentry kinds.</summary>
public static class SentryKinds
{
    public const string Classic = "ClassicSentry";
    public const string Burst = "BurstSentry";
    public const string Shot = "ShotSentry";
    public const string Twin = "TwinSentry";
    public const string Tracking = "TrackingSentry";
    public const string Projectile = "ProjectileSentry";
    public const string Laser = "LaserSentry";
    public const string Pyro = "PyroSentry";
    public const string Swing = "SwingSentry";

    public static readonly IReadOnlyList<string> All = [Classic, Burst, Shot, Twin, Tracking, Projectile, Laser, Pyro, Swing];

    /// <summary>The record type of a kind's own values, or null for a name that is no kind.</summary>
    public static Type? ValuesType(string? kind) => kind switch
    {
        Classic => typeof(ClassicSentryValues),
        Burst => typeof(BurstSentryValues),
        Shot => typeof(ShotSentryValues),
        Twin => typeof(TwinSentryValues),
        Tracking => typeof(TrackingSentryValues),
        Projectile => typeof(ProjectileSentryValues),
        Laser => typeof(LaserSentryValues),
        Pyro => typeof(PyroSentryValues),
        Swing => typeof(SwingSentryValues),
        _ => null,
    };
}

public abstract class SentryKindValues;

public sealed class ClassicSentryValues : SentryKindValues
{
    /// <summary>Units per second of the fly-in.</summary>
    public float moveSpeed;
}

public sealed class BurstSentryValues : SentryKindValues
{
    public int BulletPerShoot;
    /// <summary>Seconds between the bullets of a burst.</summary>
    public float ShootInterval;
    public float landingTime;
}

public sealed class ShotSentryValues : SentryKindValues
{
    public int bulletPerShoot;
    /// <summary>Whole degrees between two steps.</summary>
    public int angleInterval;
    /// <summary>0 clockwise, 1 anticlockwise, 2 mirror.</summary>
    public int shotType;
    public float shootInterval;
}

public sealed class TwinSentryValues : SentryKindValues
{
    /// <summary>Muzzle positions relative to the sentry.</summary>
    public List<Vector2>? muzzles;
}

public sealed class TrackingSentryValues : SentryKindValues
{
    public float maxBulletSpeed;
    public float minBulletSpeed;
    public float trackPower;
    public float bulletDreamTime;
}

public sealed class ProjectileSentryValues : SentryKindValues
{
    /// <summary>Path length of each projectile.</summary>
    public float bulletDistance;
}

public sealed class LaserSentryValues : SentryKindValues;

public sealed class PyroSentryValues : SentryKindValues
{
    /// <summary>Damage of the flame (the thrower's own, not the sentry's).</summary>
    public int throwerAtk;
}

public sealed class SwingSentryValues : SentryKindValues
{
    public float shootInterval;
    public int bulletPerShoot;
    /// <summary>0 time based, 1 angle based.</summary>
    public int shootMode;
    /// <summary>Degrees per physics step.</summary>
    public float muzzleMoveSpeed;
    /// <summary>Degrees per shot.</summary>
    public float angleInterval;
    /// <summary>0 clockwise, 1 anticlockwise.</summary>
    public int direction;
    public float maxAngleOffset;
    /// <summary>0 loop, 1 ping-pong.</summary>
    public int loopMode;
}

/// <summary>A currency pack of the shop.</summary>
public partial class CurrencyPack : IContentEntry
{
    public int id;
    /// <summary>Product id in the platform's store.</summary>
    public string iapId = "";
    public string name = "";
    public string description = "";
    public string icon = "";
    /// <summary>Index into the catalogue icons when <see cref="icon"/> is empty.</summary>
    public int iconId;
    public List<RewardPackage>? rewards;
    public int amount;
    /// <summary>Price in real money.</summary>
    public float price;
    public string displayPrice = "";

    int IContentEntry.id => id;
}
