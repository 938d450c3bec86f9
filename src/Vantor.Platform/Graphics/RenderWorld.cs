using System.Numerics;

namespace Vantor.Platform;

/// <summary>Draws a frame: every camera's renderers (sorted), then the screen overlays.</summary>
public sealed class RenderWorld
{
    private readonly List<Renderer> _renderers = new();
    private readonly List<Camera> _cameras = new();
    private readonly List<IScreenOverlay> _overlays = new();
    private readonly RenderContext _ctx = new();
    private readonly List<Renderer> _sorted = new();
    private readonly List<Camera> _cameraOrder = new();
    private readonly List<IScreenOverlay> _overlayOrder = new();
    private long _nextRegistration;
    private bool _dirty;

    /// <summary>This engine's sorting layers, back to front.</summary>
    public SortingLayerList SortingLayers { get; } = new();

    public IReadOnlyList<Renderer> Renderers => _renderers;
    public IReadOnlyList<Camera> Cameras => _cameras;

    /// <summary>Raised after everything is drawn, before the frame is shown (screenshots read back here).</summary>
    public event Action<IGraphics>? AfterDraw;

    internal void Add(Renderer r)
    {
        r.registration = _nextRegistration++;
        r.listIndex = _renderers.Count;
        _renderers.Add(r);
        _dirty = true;
    }

    // The draw order comes from the sort (layer, order, then registration), not from this list, so a removal
    // moves the last renderer into the gap instead of shifting thousands: pooled shots leave and come back
    // every frame.
    internal void Remove(Renderer r)
    {
        int i = r.listIndex;
        if (i < 0 || i >= _renderers.Count || _renderers[i] != r)
        {
            if (_renderers.Remove(r)) Reindex();
        }
        else
        {
            int last = _renderers.Count - 1;
            var moved = _renderers[last];
            _renderers[i] = moved;
            moved.listIndex = i;
            _renderers.RemoveAt(last);
        }
        r.listIndex = -1;
        _dirty = true;
    }

    private void Reindex()
    {
        for (int i = 0; i < _renderers.Count; i++) _renderers[i].listIndex = i;
    }
    internal void AddCamera(Camera c) { if (!_cameras.Contains(c)) _cameras.Add(c); }
    internal void RemoveCamera(Camera c) => _cameras.Remove(c);

    public void AddOverlay(IScreenOverlay o) { if (!_overlays.Contains(o)) _overlays.Add(o); }
    public void RemoveOverlay(IScreenOverlay o) => _overlays.Remove(o);

    /// <summary>Marks the draw order stale (a renderer changed its layer or order).</summary>
    public void Resort() => _dirty = true;

    public void Draw(IGraphics g)
    {
        g.Clear(Color.Black);
        var size = new Vector2(g.Width, g.Height);
        if (_dirty)
        {
            _sorted.Clear();
            _sorted.AddRange(_renderers);
            _dirty = false;
        }
        // Layers and orders are plain fields that may change any frame: refresh the keys and sort when needed.
        SortRenderers(_sorted, SortingLayers);

        _cameraOrder.Clear();
        _cameraOrder.AddRange(_cameras);
        SortStable(_cameraOrder, static (a, b) => a.Depth.CompareTo(b.Depth));
        foreach (var cam in _cameraOrder)
        {
            if (!cam.IsActiveAndEnabled) continue;
            if (cam.TargetTexture != 0) g.BeginRenderTarget(cam.TargetTexture);
            cam.targetSize = new Vector2(g.Width, g.Height);
            var rect = cam.PixelRect;
            g.PushClip(rect);
            // An opaque background is a clear of the clip: no pixel of it is blended (a software rasteriser
            // pays for every blended pixel).
            if (cam.ClearBackground)
            {
                if (cam.Background.A >= 1f) g.Clear(cam.Background);
                else g.FillRect(rect, cam.Background);
            }
            _ctx.Graphics = g;
            _ctx.Camera = cam;
            _ctx.PixelsPerUnit = cam.PixelsPerUnit;
            foreach (var r in _sorted)
            {
                if (!r.IsActiveAndEnabled) continue;
                try { r.Render(_ctx); }
                catch (Exception e) { Log.Exception(e, $"render {r.GetType().Name} on '{r.Node?.Name}'"); }
            }
            g.PopClip();
            if (cam.TargetTexture != 0) g.EndRenderTarget();
            cam.targetSize = size;
        }

        _overlayOrder.Clear();
        _overlayOrder.AddRange(_overlays);
        SortStable(_overlayOrder, static (a, b) => a.SortingOrder.CompareTo(b.SortingOrder));
        foreach (var o in _overlayOrder)
        {
            try { o.RenderOverlay(g); }
            catch (Exception e) { Log.Exception(e, $"overlay {o.GetType().Name}"); }
        }
        AfterDraw?.Invoke(g);
    }

    private static readonly Comparison<Renderer> s_byKey = (a, b) =>
    {
        int c = a.sortKey.CompareTo(b.sortKey);
        return c != 0 ? c : a.registration.CompareTo(b.registration);
    };

    private static void SortRenderers(List<Renderer> list, SortingLayerList layers)
    {
        bool sorted = true;
        for (int i = 0; i < list.Count; i++)
        {
            var r = list[i];
            // Order-preserving map of the signed order into the low 32 bits.
            r.sortKey = ((long)layers.IndexOf(r.SortingLayer) << 32) | unchecked((uint)(r.SortingOrder ^ int.MinValue));
            if (sorted && i > 0 && s_byKey(list[i - 1], r) > 0) sorted = false;
        }
        // Keys are unique (registration breaks ties), so the unstable sort gives the stable order; it stays
        // n log n however many orders changed, where an insertion sort degrades to n squared.
        if (!sorted) list.Sort(s_byKey);
    }

    // Insertion sort for the short camera and overlay lists: stable and allocation-free.
    private static void SortStable<T>(List<T> list, Comparison<T> compare)
    {
        for (int i = 1; i < list.Count; i++)
        {
            var item = list[i];
            int j = i - 1;
            while (j >= 0 && compare(list[j], item) > 0) { list[j + 1] = list[j]; j--; }
            list[j + 1] = item;
        }
    }
}
