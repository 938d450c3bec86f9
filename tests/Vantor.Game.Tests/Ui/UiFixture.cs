using Vantor.Game.Data;
using Vantor.Game.Scenes.Templates;
using Vantor.Game.Tests.Core;
using Vantor.Game.Ui;
using Vantor.Platform;

namespace Vantor.Game.Tests.Ui;

/// <summary>An engine with a test scene, a resource library without content (the dialog and page templates built
/// in code, a small configuration) and the dialog controller.</summary>
public abstract class UiTest : CoreTest
{
    protected const float Frame = 1f / 60f;
    protected readonly ResourceLibrary Library;
    protected readonly DialogController Dialogs;

    protected UiTest()
    {
        Engine.Scenes.Register("Test", _ => { });
        Engine.Scenes.Load("Test");
        Library = new Node(ResourceLibrary.InstanceName).AddComponent<ResourceLibrary>();
        Library.builtInContent = null;
        Library.config = new GameConfig { maxStamina = 30, staminaRecoverTime = 300 };
        Dialogs = DialogTemplates.Install(Library);
        PageTemplates.Install(Library);
        Step();
    }

    protected void Step(int frames = 1)
    {
        for (int i = 0; i < frames; i++) Engine.Frame(Frame);
    }

    /// <summary>Enough frames for an open or close animation (0.2 s) to end.</summary>
    protected void Settle() => Step(20);

    protected void PressBack()
    {
        Engine.Input.Enqueue(new InputEvent(InputEventKind.KeyDown, Key.Escape));
        Step();
        Engine.Input.Enqueue(new InputEvent(InputEventKind.KeyUp, Key.Escape));
        Step();
    }

    protected UIController Navigation()
    {
        var root = new Node("UI");
        root.AddComponent<UiRect>().Stretch();
        root.AddComponent<Canvas>();
        var ui = root.AddComponent<UIController>();
        var container = root.CreateChild("Pages");
        container.AddComponent<UiRect>().Stretch();
        ui.pageContainer1 = container;
        Step();
        return ui;
    }
}
