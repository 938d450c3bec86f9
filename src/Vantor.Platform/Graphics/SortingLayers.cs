namespace Vantor.Platform;

/// <summary>Sorting layers of one engine, back to front. Unknown names sort as "Default".</summary>
public sealed class SortingLayerList
{
    public static readonly IReadOnlyList<string> DefaultNames = ["Background", "Default", "Foreground", "Effects", "Overlay"];

    public List<string> Names { get; } = [.. DefaultNames];

    public int IndexOf(string? name)
    {
        int i = name == null ? -1 : Names.IndexOf(name);
        return i >= 0 ? i : Names.IndexOf("Default");
    }
}

/// <summary>Static access to the current engine's sorting layers (<see cref="RenderWorld.SortingLayers"/>).</summary>
public static class SortingLayers
{
    public static List<string> Names => Engine.Current.Rendering.SortingLayers.Names;

    public static int IndexOf(string? name) => Engine.Current.Rendering.SortingLayers.IndexOf(name);
}
