using Vantor.Platform;

namespace Vantor.Game.Battle;

public enum StatusTypes
{
    ASSIGN = 0,
    ADDITION = 1,
    MULTIPLE = 2,
}

/// <summary>A timed modifier of one of the character's values. Callers put it into one of the character's status
/// lists when it is applied and take it out again when it expires.</summary>
public class Status
{
    public string name = "";
    public StatusTypes types;
    /// <summary>Seconds until expiry; 0 or less never expires on its own.</summary>
    public float duration;
    public float value;

    public Status() { }

    public Status(StatusTypes types, float value, float duration = 0f, string name = "")
    {
        this.types = types;
        this.value = value;
        this.duration = duration;
        this.name = name;
    }

    /// <summary>Runs <paramref name="OnApply"/> now and <paramref name="OnExpire"/> after the duration in scaled
    /// seconds, on a routine owned by the character (so it stops when the character goes away).</summary>
    public Routine? Apply(Player? player, Action<Player>? OnApply, Action<Player>? OnExpire)
    {
        if (player == null)
        {
            Log.Error("[Status Apply] Player not found.");
            return null;
        }
        if (OnApply == null)
        {
            Log.Error("[Status Apply] OnApply action not found. Unable to apply status");
            return null;
        }
        OnApply(player);
        if (!player.IsActiveAndEnabled) return null;
        return player.StartRoutine(Expire(player, OnExpire));
    }

    private System.Collections.IEnumerator Expire(Player player, Action<Player>? OnExpire)
    {
        if (duration <= 0f) yield break;
        yield return Wait.Seconds(duration);
        if (!Node.IsAlive(player))
        {
            Log.Error("[Status Expire] Player not found.");
            yield break;
        }
        if (OnExpire == null)
        {
            Log.Error("[Statis Expire] OnExpire action not found. Unable to expire status");
            yield break;
        }
        OnExpire(player);
    }

    public float Calculate(float origin) => types switch
    {
        StatusTypes.ADDITION => origin + value,
        StatusTypes.MULTIPLE => origin * value,
        _ => origin,
    };

    /// <summary>The integer form rounds the modifier down first: +1.9 adds 1.</summary>
    public int Calculate(int origin)
    {
        int v = (int)MathF.Floor(value);
        return types switch
        {
            StatusTypes.ADDITION => unchecked(origin + v),
            StatusTypes.MULTIPLE => unchecked(origin * v),
            _ => origin,
        };
    }

    /// <summary>Every modifier of the list in list order; an object listed twice counts twice.</summary>
    public static float Calculate(float origin, IEnumerable<Status?>? statuses)
    {
        if (statuses == null) return origin;
        float result = origin;
        // The character's stats are read every frame: a list is walked without a boxed enumerator.
        if (statuses is List<Status> list)
        {
            for (int i = 0; i < list.Count; i++)
                if (list[i] != null) result = list[i].Calculate(result);
            return result;
        }
        foreach (var s in statuses)
            if (s != null) result = s.Calculate(result);
        return result;
    }

    public static int Calculate(int origin, IEnumerable<Status?>? statuses)
    {
        if (statuses == null) return origin;
        int result = origin;
        if (statuses is List<Status> list)
        {
            for (int i = 0; i < list.Count; i++)
                if (list[i] != null) result = list[i].Calculate(result);
            return result;
        }
        foreach (var s in statuses)
            if (s != null) result = s.Calculate(result);
        return result;
    }
}
