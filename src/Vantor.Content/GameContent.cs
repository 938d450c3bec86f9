using Vantor.Platform.Content;

namespace Vantor.Content;

/// <summary>The game's content: the files under "content/", embedded in this assembly.</summary>
public static class GameContent
{
    /// <summary>The embedded sources and the bundles built from them (built once, on first use).</summary>
    public static IContentSource Embedded { get; } = new EmbeddedContent(typeof(GameContent).Assembly);
}
