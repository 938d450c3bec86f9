/*
 * Builds the node tree that the tutorial's lessons draw on and stores its pieces in the
 * controller's fields. Lessons keep no layer of their own: TutorialStep reads the dimming, tap
 * catcher and hint from the controller, measures spotlights against its canvas and clones its
 * pointer template. Build therefore has to run before a lesson starts; without a canvas, a
 * spotlight cannot begin and counts as lost. The dimming, catcher and hint panel start hidden, and
 * the lessons switch them on and off.
 */
using System.Numerics;
using Vantor.Game.Scenes.Templates;
using Vantor.Platform;

namespace Vantor.Game.Tutorial;

/// <summary>
/// The tutorial's layer, built in code under the controller: a canvas above everything (pages, header, HUD and
/// dialogs) holding the dimming, the tap catcher, the running lesson with its spotlight copies and the hint
/// panel; and the templates of the five lessons and of the pointer marker.
/// </summary>
public static class TutorialLayer
{
    /// <summary>How dark the dimming is.</summary>
    public static readonly Color Dim = new(0.01f, 0.02f, 0.06f, 0.72f);

    /// <summary>
    /// Each call creates five new template nodes, as nothing is cached here.
    /// </summary>
    public static List<TutorialStep> StepTemplates() =>
        [Template<TutorialStep1>(), Template<TutorialStep2>(), Template<TutorialStep3>(), Template<TutorialStep4>(), Template<TutorialStep5>()];

    private static TutorialStep Template<T>() where T : TutorialStep, new()
    {
        // The node takes the lesson's class name, so TutorialStep1 gives a node called
        // "TutorialStep1".
        var node = Node.CreateTemplate(typeof(T).Name);
        node.AddComponent<UiRect>().Stretch();
        node.SetActive(false);
        return node.AddComponent<T>();
    }

    public static void Build(TutorialController controller)
    {
        var root = UiKit.Child(controller.Node, "TutorialCanvas", out var rootRect);
        rootRect.Stretch();
        var canvas = root.AddComponent<Canvas>();
        // Another canvas can tie with this order but not exceed it; RaiseLayer also asks the
        // controller to raise the layer before showing the dimming or a hint.
        canvas.SortingOrder = int.MaxValue;
        controller.canvas = canvas;

        var overlay = UiKit.Child(root, "Overlay", out var overlayRect);
        overlayRect.Stretch();
        UiKit.Fill(overlay, Dim);
        overlay.SetActive(false);
        controller.overlay = overlay;

        // Clear, but it catches every press while a lesson waits for one.
        var catcher = UiKit.Child(root, "FullScreen", out var catcherRect);
        catcherRect.Stretch();
        var catcherImage = UiKit.Fill(catcher, new Color(0, 0, 0, 0));
        var fullscreen = catcher.AddComponent<Button>();
        fullscreen.TargetGraphic = catcherImage;
        fullscreen.Colors = new ColorBlock(Color.White, Color.White, Color.White, Color.White);
        // SetFullscreen turns this on for a wait and, on turning it off, clears its click
        // handlers, so a handler added here would not last.
        catcher.SetActive(false);
        controller.fullscreen = fullscreen;

        var container = UiKit.Child(root, "Steps", out var containerRect);
        containerRect.Stretch();
        controller.container = container;

        controller.hint = Hint(root);

        var marker = Node.CreateTemplate("ClickPointer");
        // NewMarker clones this template and activates the clone, leaving the template itself off.
        marker.SetActive(false);
        controller.clickPointer = marker.AddComponent<PointerMarker>();
    }

    private static TutorialHint Hint(Node root)
    {
        var panel = UiKit.Panel(root, "Hint", new Vector2(1240, 200), 30);
        var rect = panel.GetComponent<UiRect>()!;
        UiKit.Place(rect, new Vector2(0.5f, 1f), new Vector2(1240, 200), new Vector2(0, -150), new Vector2(0.5f, 1f));
        var hint = panel.AddComponent<TutorialHint>();
        // _WaitForFullScreenClick listens to the hint's onClick as well as the catcher's button.
        var button = panel.AddComponent<Button>();
        button.TargetGraphic = panel.GetComponent<Image>();
        button.Colors = new ColorBlock(Color.White, Color.White, Color.White, Color.White);
        hint.button = button;

        // A small emblem of the pilot's console beside the text.
        var badge = UiKit.Child(panel, "Badge", out var badgeRect);
        UiKit.Place(badgeRect, new Vector2(0, 0.5f), new Vector2(96, 96), new Vector2(40, 0), new Vector2(0, 0.5f));
        UiKit.Fill(badge, new Color(0.2f, 0.9f, 1f, 0.16f), 48);
        var glyphNode = UiKit.Child(badge, "Glyph", out var glyphRect);
        glyphRect.Stretch(20, 20, 20, 20);
        var glyph = glyphNode.AddComponent<Glyph>();
        glyph.Shape = GlyphShape.Hexagon;
        glyph.Color = UiKit.Accent;

        hint.message = UiKit.Text(panel, "Message", "", UiKit.BodySize, UiKit.TextMain, TextAnchor.MiddleLeft);
        // The badge spans 40 to 136 from the left, so an inset of 166 leaves a gap of 30 before
        // the text.
        hint.message.Rect.Stretch(166, 44, 40, 20);
        hint.prompt = UiKit.Text(panel, "Prompt", "", UiKit.SmallSize - 4, UiKit.Accent, TextAnchor.MiddleRight);
        hint.prompt.Rect.SetAnchors(new Vector2(0, 0), new Vector2(1, 0));
        hint.prompt.Rect.Pivot = new Vector2(0.5f, 0);
        // With anchors spanning the panel's width, -80 is relative: 1240 - 80 = 1160 wide, 40 in
        // from each side.
        hint.prompt.Rect.SizeDelta = new Vector2(-80, 44);
        hint.prompt.Rect.AnchoredPosition = new Vector2(0, 12);
        panel.SetActive(false);
        return hint;
    }
}
