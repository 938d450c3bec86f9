using System.Numerics;
using Vantor.Platform;

namespace Vantor.Game.Battle;

/// <summary>
/// A copy of an equipped item lying in the arena. The character collects it by touch: the skill the same item
/// brought is ready at once (its cooldown ends), with a flash and a sound, and the pickup is gone. Nothing of the
/// character's values, the item or its energy changes.
/// </summary>
public class ItemPickup : Behaviour
{
    [CloneIgnore] public IBattleItem? item;
    /// <summary>World units between the pickup's centre and the character's at which it is touched (the two
    /// radii): a distance test each step, so no physics body of its own can deflect a bullet.</summary>
    public float touchDistance = 1f;
    /// <summary>Seconds the pickup takes to grow in when it drops.</summary>
    public float spawnTime = 0.35f;
    /// <summary>The flash left where it was collected; cloned at its place.</summary>
    public Node? collectEffect;

    protected override void OnStart()
    {
        var full = Node.LocalScale;
        Node.LocalScale = Vector3.Zero;
        Tween.Scale(Node, full, spawnTime).SetEase(Ease.OutBack);
    }

    protected override void OnStep()
    {
        if (GameController.IsOvered) return;
        var player = GameController.instance?.player;
        if (player == null || !player.isAlive) return;
        var d = player.Node.Position - Node.Position;
        if (d.X * d.X + d.Y * d.Y <= touchDistance * touchDistance) Activate(player);
    }

    public virtual void Activate(Player player)
    {
        if (!Node.IsAlive(this)) return;
        foreach (var runtime in player.skills)
            if (Equals(runtime.item, item)) runtime.FinishCooldown();
        if (collectEffect != null)
        {
            // A ring that widens and fades where the pickup was.
            var flash = Node.Clone(collectEffect, GameController.instance?.effectContainer);
            flash.Position = Node.Position;
            flash.SetActive(true);
            Tween.Scale(flash, new Vector3(3f), 0.35f).SetEase(Ease.OutCubic);
            foreach (var shape in flash.GetComponentsInChildren<ShapeRenderer>()) Tween.Alpha(shape, 0f, 0.35f);
            Node.Destroy(flash, 0.4f);
        }
        AudioController.Effect(Scenes.Sounds.Reward);
        Node.Destroy(Node);
    }
}
