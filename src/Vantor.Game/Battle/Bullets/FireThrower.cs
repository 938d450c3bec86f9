using Vantor.Platform;

namespace Vantor.Game.Battle.Bullets;

/// <summary>
/// A flame: a particle emitter whose particles burn what they reach. Each unit is burnt once per flame; the pyro
/// sentry resets the list before the next one.
/// </summary>
public class FireThrower : Bullet, IParticleCollision
{
    public ParticleSystem? thrower;
    [CloneIgnore] public List<Attackable>? hits;

    public FireThrower() { destroyOnHit = false; }

    public virtual void Fire() => thrower?.Play();

    public virtual void OnParticleCollision(Node other)
    {
        if (!Node.IsAlive(Node)) return;
        string tag = other.Tag;
        if (tag == PlayerTag || tag == SentryTag)
        {
            var unit = other.GetComponentInParent<Attackable>();
            if (unit != null)
            {
                hits ??= new List<Attackable>();
                if (!hits.Contains(unit))
                {
                    hits.Add(unit);
                    unit.Attacked(this, (HitCollision?)null);
                }
            }
        }
        if (tag == PlayerTag || tag == SentryTag || tag == BoundaryTag)
        {
            if (destroyOnHit) Remove();
            return;
        }
        if (tag == ShieldTag && IsCurrentShield(other)) Reflect();
    }

    public virtual void ResetHits() => hits?.Clear();
}
