using System.Collections;
using System.Numerics;
using Vantor.Game.Battle;
using Vantor.Game.Data;
using Vantor.Platform;

namespace Vantor.Game.Tutorial;

/// <summary>
/// The first lesson: from the home page into the first tutorial battle, then moving (by dragging with the mouse
/// or with the keys) and drawing shields (hold Space or Left Shift and drag), with the sentries' fire held until
/// both are learnt. Won: on to the formation lesson. Lost: the lesson starts again once the menu is back.
/// </summary>
public class TutorialStep1 : TutorialStep
{
    /// <summary>The battle's result once known.</summary>
    [CloneIgnore] public bool? isWin;

    /// <summary>World units the character covers with the keys (or any way but a drag) to pass the move lesson.</summary>
    public float moveDistance = 5f;
    /// <summary>Real seconds between the two alternating hints of the free play (default 4).</summary>
    public float hintInterval = 4f;

    protected override IEnumerator _StartTutorial()
    {
        HideOverlay();
        LogProgress(1f);
        yield return WaitForMenu();
        // The first battle is flown without items: putting one in is the next lesson.
        if (ResourceLibrary.instance is { } library && library.equippedItems.Any(i => i != null))
            library.equippedItems = library.equippedItems.Select(_ => (ItemData?)null).ToList();

        LogProgress(1.1f);
        yield return _WaitForDialogDismiss("tutorial_greeting_1");
        yield return _WaitForDialogDismiss("tutorial_greeting_2");
        yield return _EnterTutorialStage(0, [1.2f, 1.3f, 1.4f, 1.5f],
            "[TutorialStep1] EnterStageList: Tutorial chapter cannot be found.",
            "[TutorialStep1] EnterStage1: Tutorial stage 1 cannot be found.",
            "[TutorialStep1] EnterStage: Enter button cannot be found.");

        yield return WaitForBattle();
        LogProgress(1.6f);
        if (!AttachBattle("TutorialStep1")) yield break;
        LogProgress(1.7f);
        _battle!.HoldFire();

        yield return Wait.Until(() => InputController.instance != null || _battle.ended);
        yield return MoveLesson();
        LogProgress(1.8f);
        yield return ShieldLesson();
        LogProgress(1.9f);
        _battle.ResumeFire(this);
        yield return FreePlay();

        isWin = _battle.result;
        HideMessage();
        LogProgress(1.71f, new AnalyticsParameter("isWin", isWin == true ? "True" : "False"));
        if (isWin == true)
        {
            LogProgress(1.99f);
            Finish(true);
        }
        else Fail();
    }

    /// <summary>Passed by a drag that moved the character, or by covering <see cref="moveDistance"/> some other way.</summary>
    private IEnumerator MoveLesson()
    {
        ShowHint("tutorial_move");
        bool moved = false, dragEnded = false, praised = false;
        float covered = 0f;
        Action<Vector2, Vector2> onMove = (_, _) => moved = true;
        Action onEnd = () => dragEnded = moved;
        InputController.onMove += onMove;
        InputController.onEndMove += onEnd;
        var last = Position();
        try
        {
            while (!_battle!.ended && !dragEnded && covered < moveDistance)
            {
                yield return null;
                var now = Position();
                if (now is { } n && last is { } l) covered += Vector2.Distance(n, l);
                last = now;
                if (!praised && (moved || covered > 0.3f))
                {
                    praised = true;
                    ShowHint("tutorial_move_finish");
                }
            }
            if (!dragEnded && !_battle.ended) yield return Wait.RealSeconds(1f);
        }
        finally
        {
            InputController.onMove -= onMove;
            InputController.onEndMove -= onEnd;
        }
        HideMessage();
    }

    private static Vector2? Position() => GameController.instance?.player?.Node is { } n ? new Vector2(n.Position.X, n.Position.Y) : null;

    private static bool Drawing => InputController.instance?.isDrawing == true || ShieldController.instance?.InDrawMode == true;

    /// <summary>Asks for drawing mode, then for a stroke; passed once a shield has been drawn.</summary>
    private IEnumerator ShieldLesson()
    {
        bool drawn = false;
        Action onDrawn = () => drawn = true;
        var shields = ShieldController.instance;
        if (shields != null) shields.onEndDraw += onDrawn;
        string shown = "";
        try
        {
            while (!drawn && !_battle!.ended)
            {
                string key = Drawing ? "tutorial_shield_draw" : "tutorial_shield_mode";
                if (key != shown) ShowHint(shown = key);
                yield return null;
            }
        }
        finally
        {
            if (shields != null) shields.onEndDraw -= onDrawn;
        }
        HideMessage();
    }

    /// <summary>Until the battle ends: the two reminders in turn while moving, the drawing hint while drawing.</summary>
    private IEnumerator FreePlay()
    {
        string shown = "";
        bool reflect = true;
        float since = 0f;
        while (!_battle!.ended)
        {
            string key;
            // Down (the defeat and the continue offer speak for themselves) or won: no more reminders.
            if (GameController.IsOvered)
            {
                if (shown != "") HideMessage();
                shown = "";
                yield return null;
                continue;
            }
            if (Drawing)
            {
                key = "tutorial_shield_draw";
                reflect = true;
                since = 0f;
            }
            else
            {
                if (since >= hintInterval)
                {
                    reflect = !reflect;
                    since = 0f;
                }
                key = reflect ? "tutorial_reflect" : "tutorial_control";
            }
            if (key != shown) ShowHint(shown = key);
            yield return null;
            since += Time.UnscaledDelta;
        }
    }
}
