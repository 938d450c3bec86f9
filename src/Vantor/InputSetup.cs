using Vantor.Game.Battle;
using Vantor.Game.Data;
using Vantor.Game.Scenes;
using Vantor.Game.Scenes.Templates;
using Vantor.Platform;

namespace Vantor;

/// <summary>
/// Gives the resource library the shipped input collection as soon as there is a library without one and a
/// scene that may need it (the sandbox's at once, the menu's or a battle's when it loads): the battle takes the
/// scheme chosen under "INPUT_ID" from the library. The title never does, and its first frame does not wait for
/// the collection to be read.
/// </summary>
public static class InputSetup
{
    public static void Start(Engine engine)
    {
        if (engine.Scenes.ActiveName != Title.TitleSceneBuilder.Name) GiveInputs();
        engine.Scenes.Loaded += name => { if (name != Title.TitleSceneBuilder.Name) GiveInputs(); };
    }

    private static void GiveInputs()
    {
        var library = ResourceLibrary.instance;
        if (library != null && library.inputs == null) library.inputs = InputCollection.BuiltIn();
    }
}
