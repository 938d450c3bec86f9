using Vantor.Game.Tutorial;
using Vantor.Game.Ui;
using Vantor.Platform;

namespace Vantor.Game.Tests.Tutorial;

/// <summary>Set-up shared by the tests that run one lesson step of their own.</summary>
internal static class TutorialKit
{
    /// <summary>A controller past the stored lessons and with empty content, so that only the step a test
    /// starts runs.</summary>
    public static TutorialController Idle()
    {
        Prefs.SetInt(Constant.PrefKeys.TutorStep, 5);
        var tutorial = new Node(TutorialController.InstanceName).AddComponent<TutorialController>();
        tutorial.tutorialChapter = "{}";
        tutorial.tutorialGachaMachine = "{}";
        return tutorial;
    }

    /// <summary>Starts a step of type <typeparamref name="T"/> from a full-screen template that
    /// <paramref name="setUp"/> fills in; the controller runs a copy of it.</summary>
    public static void StartProbe<T>(this TutorialController tutorial, Action<T> setUp) where T : TutorialStep, new()
    {
        var template = Node.CreateTemplate("Probe");
        template.AddComponent<UiRect>().Stretch();
        var probe = template.AddComponent<T>();
        setUp(probe);
        tutorial.StartStep(probe);
    }
}
