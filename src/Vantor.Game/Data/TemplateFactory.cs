using Vantor.Platform;

namespace Vantor.Game.Data;

/// <summary>
/// Builds the scene objects that battles clone for content entries (characters, pickups, sentries, maps). The
/// battle code installs the builders; each returns a template tree (<see cref="Node.CreateTemplate"/>) made from
/// the entry's values, built once per entry and cloned for every use. Without a builder an entry has no template
/// and the caller skips the step.
/// </summary>
public sealed class TemplateFactory
{
    public Func<PlayerData, Node?>? Player { get; set; }
    public Func<ItemData, Node?>? Item { get; set; }
    public Func<SentryData, Node?>? Sentry { get; set; }
    public Func<MapData, Node?>? Map { get; set; }

    public Node? Create(PlayerData entry) => Build(Player, entry, "character");
    public Node? Create(ItemData entry) => Build(Item, entry, "item");
    public Node? Create(SentryData entry) => Build(Sentry, entry, "sentry");
    public Node? Create(MapData entry) => Build(Map, entry, "map");

    public void Reset()
    {
        Player = null;
        Item = null;
        Sentry = null;
        Map = null;
    }

    private static Node? Build<T>(Func<T, Node?>? builder, T entry, string what) where T : IContentEntry
    {
        if (builder == null)
        {
            Log.Warning($"[TemplateFactory] Create: no template builder for {what} {entry.id}.");
            return null;
        }
        return builder(entry);
    }
}
