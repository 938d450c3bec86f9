using Vantor.Game.Battle;
using Vantor.Game.Data;
using Vantor.Game.Scenes;
using Vantor.Game.Scenes.Templates;
using Vantor.Platform;

namespace Vantor;

/// <summary>
/// Gives the resource library the shipped input collection as soon as there is a library without one (the
/// sandbox makes it at once, the title scene when it loads); the battle takes the scheme chosen under
/// "INPUT_ID" from the library.
/// </summary>
public static class InputSetup
{
    public static void Start(Engine engine)
    {
        GiveInputs();
        engine.Scenes.Loaded += _ => GiveInputs();
    }

    private static void GiveInputs()
    {
        var library = ResourceLibrary.instance;
        if (library != null && library.inputs == null) library.inputs = InputCollection.BuiltIn();
    }
}
