namespace Vantor.Platform;

/// <summary>
/// One engine's named physics layers (a node's <see cref="Node.Layer"/> is an index 0..31) and the matrix of which
/// layers collide. A new engine starts with the default names and matrix.
/// </summary>
public sealed class PhysicsLayerTable
{
    public const int Count = 32;
    public const int AllLayers = -1;

    public static readonly IReadOnlyList<string> DefaultNames =
        ["Default", "Player", "Sentry", "Bullet", "Shield", "Boundary", "Fragment", "Pickup", "UI"];

    private readonly string?[] _names = new string?[Count];
    private readonly uint[] _matrix = new uint[Count];

    /// <summary>Grows on every matrix change so colliders refresh their filters at the next step.</summary>
    internal int Version { get; private set; }

    public PhysicsLayerTable() => Reset();

    /// <summary>The index of a layer among the default names (the same in every engine until renamed), or −1.</summary>
    public static int DefaultLayer(string name)
    {
        for (int i = 0; i < DefaultNames.Count; i++)
            if (DefaultNames[i] == name) return i;
        return -1;
    }

    /// <summary>Back to the default names and a matrix where everything collides except bullet with bullet.</summary>
    public void Reset()
    {
        Array.Clear(_names);
        for (int i = 0; i < DefaultNames.Count; i++) _names[i] = DefaultNames[i];
        Array.Fill(_matrix, uint.MaxValue);
        SetCollision(NameToLayer("Bullet"), NameToLayer("Bullet"), false);
        Version++;
    }

    /// <summary>The layer index with this name, or −1.</summary>
    public int NameToLayer(string name)
    {
        for (int i = 0; i < Count; i++)
            if (_names[i] == name) return i;
        return -1;
    }

    /// <summary>The name of a layer, or "" when it has none.</summary>
    public string LayerToName(int layer) => layer is >= 0 and < Count ? _names[layer] ?? "" : "";

    /// <summary>Names a free layer index (or renames one).</summary>
    public void Define(int layer, string name)
    {
        if (layer is < 0 or >= Count) throw new ArgumentOutOfRangeException(nameof(layer), layer, "A layer is 0..31.");
        _names[layer] = name;
    }

    /// <summary>A mask with the bits of the named layers; unknown names are logged and skipped.</summary>
    public int GetMask(params string[] names)
    {
        int mask = 0;
        foreach (var n in names)
        {
            int l = NameToLayer(n);
            if (l < 0) { Log.Warning($"[PhysicsLayers] GetMask: no layer named '{n}'."); continue; }
            mask |= 1 << l;
        }
        return mask;
    }

    public void SetCollision(int a, int b, bool collide)
    {
        if (a is < 0 or >= Count || b is < 0 or >= Count)
        {
            Log.Error($"[PhysicsLayers] SetCollision: layers {a} and {b} must be 0..31.");
            return;
        }
        if (collide) { _matrix[a] |= 1u << b; _matrix[b] |= 1u << a; }
        else { _matrix[a] &= ~(1u << b); _matrix[b] &= ~(1u << a); }
        Version++;
    }

    public void SetCollision(string a, string b, bool collide) => SetCollision(NameToLayer(a), NameToLayer(b), collide);

    public bool GetCollision(int a, int b) =>
        a is >= 0 and < Count && b is >= 0 and < Count && (_matrix[a] & (1u << b)) != 0;

    /// <summary>The layers that layer <paramref name="layer"/> collides with, as a mask.</summary>
    internal uint CollisionMask(int layer) => layer is >= 0 and < Count ? _matrix[layer] : 0;
}
