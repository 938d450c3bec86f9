using System.Collections;
using Vantor.Platform;

namespace Vantor.Game;

/// <summary>
/// A video in a picture: when shown, the picture turns black while the player prepares its clip, then white with
/// the player's pictures in it as it plays. On the desktop the player is a <see cref="SequencePlayer"/>; with
/// <see cref="skippable"/> a press on the picture skips to the end (put the video on the picture's node).
/// </summary>
public sealed class Video : Behaviour, IPointerClickHandler
{
    public Image? image;
    public SequencePlayer? player;
    public bool skippable = true;

    [CloneIgnore] private Routine? _routine;
    [CloneIgnore] private bool _started;

    // The first showing waits for the start, when the fields of a fresh copy are all set.
    protected override void OnStart()
    {
        _started = true;
        Show();
    }

    protected override void OnEnable()
    {
        if (_started) Show();
    }

    private void Show()
    {
        _routine?.Stop();
        _routine = StartRoutine(Run());
    }

    protected override void OnDisable() => player?.Stop();

    private IEnumerator Run()
    {
        if (player == null || image == null)
        {
            Log.Error($"[Video] '{Node.Name}': the picture or the player cannot be found.");
            yield break;
        }
        player.target = image;
        player.Prepare();
        image.Color = Color.Black;
        while (!player.isPrepared) yield return null;
        image.Color = Color.White;
        player.Play();
    }

    public void OnPointerClick(PointerEvent e)
    {
        if (skippable) player?.Skip();
    }
}
