using Vantor.Game.Data;
using Vantor.Platform;

namespace Vantor.Title;

/// <summary>
/// Holds back the run's controllers and the title's controls until the built-in content is read, so that the
/// title's art is drawn as soon as the window is open instead of after the read, and that first frame draws only
/// the art. Every controller still finds its content at its start: they are added in the first frame after that
/// in which the read has ended, and start in the next. Only a run
/// played by hand waits this way; a headless run, a script or a recording sets everything up before its first
/// frame, so that its game time counts the same from run to run.
/// </summary>
public sealed class ControllersAfterRead : Behaviour
{
    public const string NodeName = "Controllers After Read";

    /// <summary>How long the start button and the version take to fade in: they come a moment after the art.</summary>
    public const float FadeSeconds = 0.25f;

    public BuiltInContentRead? Read;

    protected override void OnUpdate()
    {
        if (Time.FrameCount < 2 || Read is { IsDone: false }) return;
        TitleSceneBuilder.AddControls();
        if (Node.FindFirst<Vantor.Game.Scenes.TitleScene>() is { } title)
        {
            var group = title.Node.AddComponent<CanvasGroup>();
            group.Alpha = 0f;
            Tween.Alpha(group, 1f, FadeSeconds).SetEase(Ease.OutCubic).SetRealTime();
        }
        Node.Destroy(Node);
    }
}
