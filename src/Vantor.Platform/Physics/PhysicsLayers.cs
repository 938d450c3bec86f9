namespace Vantor.Platform;

/// <summary>Static access to the current engine's physics layers (<see cref="Engine.PhysicsLayers"/>).</summary>
public static class PhysicsLayers
{
    public const int Count = PhysicsLayerTable.Count;
    public const int AllLayers = PhysicsLayerTable.AllLayers;

    public static IReadOnlyList<string> DefaultNames => PhysicsLayerTable.DefaultNames;

    private static PhysicsLayerTable T => Engine.Current.PhysicsLayers;

    /// <summary>Back to the default names and a matrix where everything collides except bullet with bullet.</summary>
    public static void Reset() => T.Reset();

    /// <summary>The layer index with this name, or −1.</summary>
    public static int NameToLayer(string name) => T.NameToLayer(name);

    /// <summary>The name of a layer, or "" when it has none.</summary>
    public static string LayerToName(int layer) => T.LayerToName(layer);

    /// <summary>Names a free layer index (or renames one).</summary>
    public static void Define(int layer, string name) => T.Define(layer, name);

    /// <summary>A mask with the bits of the named layers; unknown names are logged and skipped.</summary>
    public static int GetMask(params string[] names) => T.GetMask(names);

    public static void SetCollision(int a, int b, bool collide) => T.SetCollision(a, b, collide);

    public static void SetCollision(string a, string b, bool collide) => T.SetCollision(a, b, collide);

    public static bool GetCollision(int a, int b) => T.GetCollision(a, b);
}
