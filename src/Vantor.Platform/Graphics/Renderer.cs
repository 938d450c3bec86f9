using System.Numerics;

namespace Vantor.Platform;

/// <summary>Something drawn in world space by each camera, in sorting layer / order.</summary>
public abstract class Renderer : Behaviour
{
    public string SortingLayer = "Default";
    public int SortingOrder;

    [CloneIgnore] internal long registration;
    [CloneIgnore] internal int listIndex = -1;
    [CloneIgnore] internal long sortKey;   // layer, then order; refreshed each draw

    protected internal override void OnEnable() => Engine.Current.Rendering.Add(this);
    protected internal override void OnDisable() => Engine.Current.Rendering.Remove(this);

    /// <summary>Draws through the context's camera.</summary>
    public abstract void Render(RenderContext ctx);
}

/// <summary>Something drawn in screen space after the cameras (UI canvases), in sorting order.</summary>
public interface IScreenOverlay
{
    int SortingOrder { get; }
    void RenderOverlay(IGraphics graphics);
}
