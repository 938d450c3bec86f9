using System.Numerics;
using Vantor.Platform;

namespace Vantor.Game.Battle;

/// <summary>
/// Drops copies of the equipped items into the arena's item areas: after each waiting period an attempt, whose
/// chance grows by <see cref="pIncrement"/> points after every failure and falls back after a success. Lives on
/// across scenes; its pickups belong to the battle they were dropped in and are all removed when it ends.
/// </summary>
public sealed class ItemController : SingleInstance<ItemController>
{
    public const string ControllerName = "ItemController";

    public static ItemController? instance => Instance;

    /// <summary>Length of the current waiting period in seconds.</summary>
    public float nextTick = 8f;
    /// <summary>Seconds gathered in the current period.</summary>
    public float timer;
    /// <summary>Bounds of a period's length in seconds.</summary>
    public float minSpawnInterval = 6f, maxSpawnInterval = 12f;
    /// <summary>Chance in percent of the attempt after a success.</summary>
    public float defaultProbit = 25f;
    /// <summary>Chance in percent of the next attempt.</summary>
    public float probit = 25f;
    /// <summary>Percent points added to the chance after each failed attempt.</summary>
    public float pIncrement = 15f;
    [CloneIgnore] private Node? _itemContainer;
    [CloneIgnore] private readonly List<ItemPickup> _pickups = new();

    /// <summary>Where pickups are placed: the battle's map when none is set (so they go with the battle scene),
    /// the controller itself outside a battle.</summary>
    public Node itemContainer
    {
        get
        {
            if (_itemContainer != null && Node.IsAlive(_itemContainer)) return _itemContainer;
            var map = GameController.instance?.map;
            return map != null && Node.IsAlive(map) ? map.Node : Node;
        }
        set => _itemContainer = value;
    }

    /// <summary>A new period length, uniform between the bounds.</summary>
    public float tick => Rand.Range(minSpawnInterval, maxSpawnInterval);

    /// <summary>The pickups of the running battle still in the arena.</summary>
    public IReadOnlyList<ItemPickup> pickups => _pickups;

    public void Init()
    {
        probit = defaultProbit;
        nextTick = tick;
        timer = 0f;
    }

    public void ResetTimer()
    {
        nextTick = tick;
        timer = 0f;
    }

    protected override void OnUpdate()
    {
        _pickups.RemoveAll(p => !Node.IsAlive(p));
        if (GameController.IsOvered) return;
        if (nextTick > timer)
        {
            timer += Time.Delta;
            return;
        }
        nextTick = tick;
        timer = 0f;
        TrySpawn();
    }

    public ItemPickup? TrySpawn()
    {
        var map = Sentries.SentryController.BattleMap();
        var point = map != null ? map.GetItemPoint(0f) : Vector3.Zero;
        return TrySpawn(point);
    }

    public ItemPickup? TrySpawn(Vector3 position)
    {
        if (GameController.IsOvered)
        {
            Log.Info("[Item Controller TrySpawn] Game is overed, won't spawn item.");
            return null;
        }
        float r = Rand.Range(0f, 100f);
        if (r > probit)
        {
            Log.Info("[Item Controller TrySpawn] Spawn item failed.");
            probit += pIncrement;
            return null;
        }
        probit = defaultProbit;
        var p = SpawnItem();
        if (p != null) p.Node.Position = position;
        return p;
    }

    public ItemPickup? SpawnItem()
    {
        var slots = GameController.Content?.EquippedItems ?? Array.Empty<IBattleItem?>();
        var item = slots.Count > 0 ? slots[Rand.Range(0, slots.Count)] : null;
        var template = item?.pickupTemplate;
        if (item == null || template == null)
        {
            Log.Info("[Item Controller SpawnItem] No prefab could be get, skipped.");
            return null;
        }
        var node = Node.Clone(template, itemContainer);
        var pickup = node.GetComponent<ItemPickup>() ?? node.AddComponent<ItemPickup>();
        pickup.item = item;
        _pickups.Add(pickup);
        return pickup;
    }

    /// <summary>The battle ended: no pickup outlives it.</summary>
    public void RemoveAll()
    {
        foreach (var p in _pickups)
            if (Node.IsAlive(p)) Node.Destroy(p.Node);
        _pickups.Clear();
    }
}
