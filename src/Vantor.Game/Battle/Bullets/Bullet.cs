using System.Numerics;
using Vantor.Platform;

namespace Vantor.Game.Battle.Bullets;

/// <summary>A shot: the damage it carries and the floating number it leaves where it hits.</summary>
public class Bullet : Behaviour
{
    [CloneIgnore] public int atk;

    /// <summary>Shows <paramref name="text"/> (a damage number or "MISS") at a world point.</summary>
    public virtual void CreateDamageEffect(string text, Vector2 point) =>
        DamageNumbers.Show(text, point);
}

/// <summary>Where floating damage numbers go; the battle display plugs in here.</summary>
public static class DamageNumbers
{
    public static Action<string, Vector2>? Sink { get; set; }
    public static void Show(string text, Vector2 point) => Sink?.Invoke(text, point);
}
