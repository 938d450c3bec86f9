using System.Collections;
using System.Numerics;
using Vantor.Platform;

namespace Vantor.Game.Tutorial;

public partial class TutorialStep
{
    [CloneIgnore] private readonly List<Spotlight> _spots = new();
    [CloneIgnore] private Node? _marker;

    /// <summary>The last spotlight ended because its control went away (its page closed) instead of a press.</summary>
    [CloneIgnore] public bool spotlightLost;

    /// <summary>A spotlight copy of <paramref name="origin"/> over the dimming, without waiting for it.</summary>
    public virtual Node? CloneObject(Node origin) => Begin(origin, null, null)?.copy;

    /// <summary>Dims the screen, puts a pressable copy of <paramref name="origin"/> above the dimming with the pointer
    /// on it, hides the original and waits for the copy to be pressed. The press runs <paramref name="clickOverride"/>
    /// with the copy's button, or else presses the original. <paramref name="alsoDone"/> ends the wait as a press
    /// would (a skill used by its key). The wait also ends, with <see cref="spotlightLost"/> set, when the original
    /// goes away. With <paramref name="backKey"/> (a page's back button) the back key presses the copy too.</summary>
    protected IEnumerator _WaitForClick(Node origin, Action<Button>? clickOverride = null, Action<Node>? output = null, Func<bool>? alsoDone = null, bool backKey = false)
    {
        spotlightLost = false;
        var spot = Begin(origin, clickOverride, output);
        if (spot == null) { spotlightLost = true; yield break; }
        spot.byBackKey = backKey;
        yield return Wait.Until(() => spot.pressed || (alsoDone?.Invoke() ?? false) || !Node.IsAlive(origin) || !origin.ActiveInHierarchy);
        spotlightLost = !spot.pressed && !(alsoDone?.Invoke() ?? false);
        HideOverlay();
        spot.End();
        _spots.Remove(spot);
        DropMarker();
    }

    /// <summary>The four ways of asking: a control given by its node or by one of its behaviours.</summary>
    protected IEnumerator _WaitForClick(Behaviour origin, Action<Button>? clickOverride = null) => _WaitForClick(origin.Node, clickOverride);

    private Spotlight? Begin(Node origin, Action<Button>? clickOverride, Action<Node>? output)
    {
        var layerCanvas = Controller?.canvas;
        if (layerCanvas == null || !Node.IsAlive(origin)) return null;
        ShowOverlay();
        var spot = Spotlight.Create(this, origin, clickOverride, layerCanvas);
        _spots.Add(spot);
        PutMarker(origin);
        output?.Invoke(spot.copy);
        return spot;
    }

    /// <summary>The back key while the layer is up: a spotlighted back button takes it as its press; anything
    /// else under the dimming never sees it.</summary>
    public virtual void OnBackKey()
    {
        foreach (var spot in _spots.ToArray())
            if (spot.byBackKey && !spot.pressed) spot.copy.GetComponent<Button>()?.Click();
    }

    /// <summary>Puts the pointer marker with its tip at a window pixel, its body leaning
    /// <paramref name="towards"/> (down and right when null).</summary>
    protected void PutMarker(Vector2 screen, Vector2? towards)
    {
        if (NewMarker() is not { } pointer) return;
        pointer.tip = screen;
        pointer.lean = towards ?? Vector2.One;
    }

    /// <summary>Puts the pointer marker on the edge of <paramref name="control"/>, clear of its texts.</summary>
    protected void PutMarker(Node control)
    {
        if (control.GetComponent<UiRect>() is not { } rect || NewMarker() is not { } pointer) return;
        var screen = Controller?.canvas?.ScreenSize ?? rect.Canvas?.ScreenSize ?? new Vector2(1920, 1080);
        pointer.PointAt(rect.ScreenRect, TextBoxes(control), screen);
    }

    private PointerMarker? NewMarker()
    {
        DropMarker();
        var template = Controller?.clickPointer;
        if (template == null) return null;
        _marker = Node.Clone(template.Node, Node);
        _marker.SetActive(true);
        return _marker.GetComponent<PointerMarker>();
    }

    /// <summary>Where the visible texts of <paramref name="control"/> are drawn, window pixels.</summary>
    private static List<Rect> TextBoxes(Node control)
    {
        var boxes = new List<Rect>();
        foreach (var label in control.GetComponentsInChildren<Label>())
        {
            if (!label.Node.ActiveInHierarchy || string.IsNullOrWhiteSpace(label.Text)) continue;
            var r = label.Rect.ScreenRect;
            float k = label.Rect.Canvas?.ScaleFactor ?? 1f;
            float w = MathF.Min(label.PreferredWidth * k, r.Width), h = label.PreferredHeight * k;
            int column = (int)label.Alignment % 3, row = (int)label.Alignment / 3;
            float x = column == 0 ? r.X : column == 1 ? r.Center.X - w / 2f : r.XMax - w;
            float y = row == 0 ? r.Y : row == 1 ? r.Center.Y - h / 2f : r.YMax - h;
            boxes.Add(new Rect(x, y, w, h));
        }
        return boxes;
    }

    protected void DropMarker()
    {
        if (_marker != null) Node.Destroy(_marker);
        _marker = null;
    }

    /// <summary>One spotlighted control: its copy above the dimming and the original, hidden until the end.</summary>
    private sealed class Spotlight
    {
        public Node copy = null!;
        public Node origin = null!;
        public bool pressed, byBackKey;
        private CanvasGroup? _group;
        private bool _addedGroup;
        private float _alpha = 1f;

        public static Spotlight Create(TutorialStep step, Node origin, Action<Button>? clickOverride, Canvas layer)
        {
            var spot = new Spotlight { origin = origin };
            var originRect = origin.GetComponent<UiRect>();
            var screen = originRect?.ScreenRect ?? new Rect(0, 0, 0, 0);

            // Built under a hidden holder, its game behaviours switched off: the copy is a picture of the control
            // with a button, not a second working control.
            var holder = step.Node.CreateChild("Spotlight");
            holder.AddComponent<UiRect>().Stretch();
            holder.SetActive(false);
            var copy = Node.Clone(origin, holder);
            copy.SetActive(true);
            var platform = typeof(Behaviour).Assembly;
            foreach (var b in copy.GetComponentsInChildren<Behaviour>(includeInactive: true))
            {
                if (b.GetType().Assembly != platform) b.Enabled = false;
                if (b is Canvas c) c.OverrideSorting = false;
                if (b is AspectRatioFitter f) f.Enabled = false;
                if (b is CanvasGroup g) { g.Alpha = 1f; g.Interactable = g.BlocksInput = true; }
            }

            // Where the original is on the window, in the layer's units.
            var rect = copy.GetComponent<UiRect>() ?? copy.AddComponent<UiRect>();
            float k = layer.ScaleFactor;
            rect.IgnoreLayout = true;
            rect.SetAnchors(new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f));
            rect.Pivot = new Vector2(0.5f, 0.5f);
            rect.SizeDelta = k > 0 ? new Vector2(screen.Width, screen.Height) / k : new Vector2(screen.Width, screen.Height);
            var centre = layer.ScreenToCanvas(screen.Center);
            rect.AnchoredPosition = centre - layer.CanvasSize / 2f;
            copy.LocalScale = Vector3.One;
            // Live first: a copied behaviour's creation hook may bind the button to itself.
            holder.SetActive(true);
            spot.copy = copy;
            var originButton = origin.GetComponent<Button>();
            var button = copy.GetComponent<Button>();
            if (button == null)
            {
                Log.Warning("[Tutorial Step] WaitForClick: Button component cannot be found. Add to it.");
                button = copy.AddComponent<Button>();
                button.TargetGraphic = copy.GetComponent<Image>();
            }
            button.ClearClickHandlers();
            button.Interactable = true;
            var b0 = button;
            button.OnClick += () =>
            {
                if (spot.pressed) return;
                spot.pressed = true;
                if (clickOverride != null) clickOverride(b0);
                else originButton?.Click();
            };
            if (copy.GetComponent<Image>() is { } img) img.RaycastTarget = true;

            // The original stays in its place, invisible, so its page does not move under the copy.
            spot._group = origin.GetComponent<CanvasGroup>();
            if (spot._group == null)
            {
                spot._group = origin.AddComponent<CanvasGroup>();
                spot._addedGroup = true;
            }
            spot._alpha = spot._group.Alpha;
            spot._group.Alpha = 0f;
            return spot;
        }

        private bool _ended;

        public void End()
        {
            if (_ended) return;
            _ended = true;
            if (_group != null && Node.IsAlive(_group))
            {
                _group.Alpha = _addedGroup || _alpha <= 0f ? 1f : _alpha;
                if (_addedGroup) Node.Destroy(_group);
            }
            _group = null;
            if (copy?.Parent is { } holder) Node.Destroy(holder);
        }
    }
}
