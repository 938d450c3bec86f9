using System.CommandLine;
using Vantor.Game.Battle;
using Vantor.Game.Data;
using Vantor.Game.Scenes;
using Vantor.Game.Scenes.Templates;
using Vantor.Platform;

namespace Vantor;

/// <summary>
/// Replays an input script into the run (--script), and gives the sandbox battle the input scheme chosen under
/// "INPUT_ID" from the game's input collection.
/// </summary>
public static class InputScript
{
    public static readonly Option<string?> ScriptOption = new("--script") { Description = "Replay the timed pointer and key events of an input script into the run.", HelpName = "FILE" };

    private static ScriptedInput? s_script;

    public static void AddOptions(RootCommand root) => root.Options.Add(ScriptOption);

    /// <summary>Reads the script named on the command line. Returns an exit code when it cannot be used (the
    /// reason is on standard error), null to go on.</summary>
    public static int? Capture(ParseResult parse)
    {
        s_script = null;
        var path = parse.GetValue(ScriptOption);
        if (path == null) return null;
        try
        {
            s_script = ScriptedInput.Load(path);
            return null;
        }
        catch (Exception e) when (e is IOException or FormatException)
        {
            Console.Error.WriteLine(e.Message);
            return 2;
        }
    }

    /// <summary>Attaches the script (its times count from here) and gives the resource library the shipped input
    /// collection as soon as there is a library without one (the sandbox makes it at once, the title scene when
    /// it loads).</summary>
    public static void Start(Engine engine)
    {
        GiveInputs();
        engine.Scenes.Loaded += _ => GiveInputs();
        if (GameController.Content is BuiltInBattleContent { input: null } content)
            content.input = InputTemplates.Choose(InputTemplates.BuiltIn())?.GetComponent<InputController>();
        s_script?.Attach(engine);
    }

    private static void GiveInputs()
    {
        var library = ResourceLibrary.instance;
        if (library != null && library.inputs == null) library.inputs = InputCollection.BuiltIn();
    }
}
