using Vantor.Game.Scenes.Templates;
using Vantor.Platform;

namespace Vantor.Game.Data;

public partial class InputCollection
{
    /// <summary>The collection shipped with the game: the four scheme templates of content/input/collection.json.</summary>
    public static InputCollection BuiltIn() => new() { inputs = InputTemplates.BuiltIn() };

    /// <summary>A collection from the text of a collection file (bad entries are logged and left empty).</summary>
    public static InputCollection FromJson(string? text, string source = InputTemplates.FileName) =>
        new() { inputs = InputTemplates.FromJson(text, source) };
}
