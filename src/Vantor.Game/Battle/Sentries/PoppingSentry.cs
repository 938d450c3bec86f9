using System.Collections;
using System.Numerics;
using Vantor.Game.Battle.Bullets;
using Vantor.Platform;

namespace Vantor.Game.Battle.Sentries;

/// <summary>Pops into place (its appearance) and starts shooting when that ends; the cycle and the start are
/// shared by the kinds whose shooting nothing else starts.</summary>
public abstract class PoppingSentry : Sentry
{
    /// <summary>Seconds of the pop-in; 0 starts shooting right after the spawn.</summary>
    public float appearTime = 0.35f;

    public override void Init()
    {
        base.Init();
        Appear();
    }

    protected virtual void Appear()
    {
        if (appearTime <= 0f)
        {
            Appear_Complete();
            return;
        }
        var own = Node.LocalScale;
        Node.LocalScale = own * 0.2f;
        Tween.Scale(Node, own, appearTime).SetEase(Ease.OutBack).OnComplete(() =>
        {
            if (Node.IsAlive(this)) Appear_Complete();
        });
    }

    public virtual void Appear_Complete() => StartShooting();
}
