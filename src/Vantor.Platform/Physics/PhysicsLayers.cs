namespace Vantor.Platform;

/// <summary>
/// Named physics layers (a node's <see cref="Node.Layer"/> is an index 0..31) and the matrix of which layers
/// collide. Process-wide like the layer names themselves; tests that change it call <see cref="Reset"/>.
/// </summary>
public static class PhysicsLayers
{
    public const int Count = 32;
    public const int AllLayers = -1;

    public static readonly IReadOnlyList<string> DefaultNames =
        ["Default", "Player", "Sentry", "Bullet", "Shield", "Boundary", "Fragment", "Pickup", "UI"];

    private static readonly string?[] s_names = new string?[Count];
    private static readonly uint[] s_matrix = new uint[Count];

    /// <summary>Grows on every matrix change so colliders refresh their filters at the next step.</summary>
    internal static int Version { get; private set; }

    static PhysicsLayers() => Reset();

    /// <summary>Back to the default names and a matrix where everything collides except bullet with bullet.</summary>
    public static void Reset()
    {
        Array.Clear(s_names);
        for (int i = 0; i < DefaultNames.Count; i++) s_names[i] = DefaultNames[i];
        Array.Fill(s_matrix, uint.MaxValue);
        SetCollision(NameToLayer("Bullet"), NameToLayer("Bullet"), false);
        Version++;
    }

    /// <summary>The layer index with this name, or −1.</summary>
    public static int NameToLayer(string name)
    {
        for (int i = 0; i < Count; i++)
            if (s_names[i] == name) return i;
        return -1;
    }

    /// <summary>The name of a layer, or "" when it has none.</summary>
    public static string LayerToName(int layer) => layer is >= 0 and < Count ? s_names[layer] ?? "" : "";

    /// <summary>Names a free layer index (or renames one).</summary>
    public static void Define(int layer, string name)
    {
        if (layer is < 0 or >= Count) throw new ArgumentOutOfRangeException(nameof(layer), layer, "A layer is 0..31.");
        s_names[layer] = name;
    }

    /// <summary>A mask with the bits of the named layers; unknown names are logged and skipped.</summary>
    public static int GetMask(params string[] names)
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

    public static void SetCollision(int a, int b, bool collide)
    {
        if (a is < 0 or >= Count || b is < 0 or >= Count)
        {
            Log.Error($"[PhysicsLayers] SetCollision: layers {a} and {b} must be 0..31.");
            return;
        }
        if (collide) { s_matrix[a] |= 1u << b; s_matrix[b] |= 1u << a; }
        else { s_matrix[a] &= ~(1u << b); s_matrix[b] &= ~(1u << a); }
        Version++;
    }

    public static void SetCollision(string a, string b, bool collide) => SetCollision(NameToLayer(a), NameToLayer(b), collide);

    public static bool GetCollision(int a, int b) =>
        a is >= 0 and < Count && b is >= 0 and < Count && (s_matrix[a] & (1u << b)) != 0;

    /// <summary>The layers that layer <paramref name="layer"/> collides with, as a mask.</summary>
    internal static uint CollisionMask(int layer) => layer is >= 0 and < Count ? s_matrix[layer] : 0;
}
