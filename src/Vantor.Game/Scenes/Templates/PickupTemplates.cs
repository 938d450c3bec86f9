using System.Numerics;
using Vantor.Game.Battle;
using Vantor.Game.Data;
using Vantor.Platform;

namespace Vantor.Game.Scenes.Templates;

/// <summary>The pickups the arena drops: a glowing diamond in the colour of the item's kind, inside a slowly
/// pulsing ring, so it reads as something to take rather than something that shoots.</summary>
public static class PickupTemplates
{
    public static Color ColorOf(string kind) => kind switch
    {
        ItemKinds.Recovery => new Color(0.35f, 1f, 0.55f),
        ItemKinds.SpeedUp => new Color(1f, 0.85f, 0.3f),
        ItemKinds.Lengthen => new Color(0.55f, 0.75f, 1f),
        ItemKinds.Strengthen => new Color(0.85f, 0.55f, 1f),
        _ => new Color(0.9f, 0.95f, 1f),
    };

    public static Node Build(int itemId, string kind)
    {
        var color = ColorOf(kind);
        var root = Node.CreateTemplate($"Item_{itemId}");
        root.AddComponent<ItemPickup>();
        var ring = ShapeRenderer.Ring(root.CreateChild("Ring"), 0.42f, 0.5f, color.WithAlpha(0.8f));
        ring.GlowWidth = 0.18f;
        ring.Glow = color.WithAlpha(0.3f);
        ring.SortingLayer = "Effects";
        var gem = ShapeRenderer.Polygon(root.CreateChild("Gem"), ShapeRenderer.RegularPolygon(4, 0.28f), color);
        gem.GlowWidth = 0.12f;
        gem.Glow = color.WithAlpha(0.4f);
        gem.SortingLayer = "Effects";
        var flash = root.CreateChild("CollectFlash");
        ShapeRenderer.Ring(flash, 0.3f, 0.42f, color).SortingLayer = "Effects";
        flash.SetActive(false);
        root.GetComponent<ItemPickup>()!.collectEffect = flash;
        return root;
    }
}
