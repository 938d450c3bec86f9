using System.Collections;
using System.Numerics;
using Vantor.Game.Battle.Bullets;
using Vantor.Platform;

namespace Vantor.Game.Battle.Sentries;

/// <summary>Flies in from outside the arena (it cannot be hit meanwhile) and starts shooting on arrival. Each shot
/// plays the fire animation ("isMoving" while flying in, the "Fire" trigger for a shot), which calls
/// <see cref="Fire"/> at its moment; without an animator it never fires.</summary>
public class ClassicSentry : Sentry
{
    public float moveSpeed = 6f;
    [CloneIgnore] public List<Collider2D>? colliders;
    public ParticleSystem? tail;
    public ParticleSystem? fire;

    [CloneIgnore] private Tween? _flyIn;

    public override void Init()
    {
        base.Init();
        MoveFromOutSide();
    }

    protected virtual void MoveFromOutSide()
    {
        colliders = DisableColliders();
        var spawn = Node.Position;
        var map = SentryController.BattleMap();
        var from = map != null ? map.GetOutsidePoint(spawn.Z) : spawn;
        AimNode.EulerAngles = new Vector3(0, 0, Utility.Vector22Deg(spawn - from));
        animator?.SetBool("isMoving", true);
        PlayWithChildren(tail);
        Node.Position = from;
        float seconds = moveSpeed > 0 ? Vector3.Distance(from, spawn) / moveSpeed : 0f;
        if (seconds <= 0f)
        {
            Node.Position = spawn;
            MoveFromOutSide_Complete();
            return;
        }
        _flyIn = Tween.Move(Node, spawn, seconds).SetEase(Ease.Linear).OnComplete(() =>
        {
            if (Node.IsAlive(this)) MoveFromOutSide_Complete();
        });
    }

    public virtual void MoveFromOutSide_Complete()
    {
        EnableColliders(colliders);
        animator?.SetBool("isMoving", false);
        StopWithChildren(tail);
        StartShooting();
    }

    protected override void OnDestroy()
    {
        _flyIn?.Cancel();
        base.OnDestroy();
    }

    public override IEnumerator Shoot()
    {
        animator?.SetTrigger("Fire");
        yield return null;
    }

    /// <summary>Called by the fire animation.</summary>
    public virtual void Fire()
    {
        PlayFireEffect();
        ShootABullet<Bullet>(0f, true);
    }

    public override void PlayFireEffect() => PlayWithChildren(fire);

    // Every shot: the systems are walked in place rather than gathered into a new list.
    internal static void PlayWithChildren(ParticleSystem? ps)
    {
        if (ps != null) Each(ps.Node, play: true);
    }

    internal static void StopWithChildren(ParticleSystem? ps)
    {
        if (ps != null) Each(ps.Node, play: false);
    }

    private static void Each(Node node, bool play)
    {
        if (!node.ActiveSelf) return;
        var comps = node.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is not ParticleSystem p || p.IsDestroyed) continue;
            if (play) p.Play();
            else p.Stop();
        }
        for (int i = 0; i < node.ChildCount; i++) Each(node.GetChild(i), play);
    }
}
