namespace Vantor.Platform;

/// <summary>
/// A face's glyphs rasterised into an atlas in memory, not yet on the GPU (see
/// <see cref="IGraphics.RasterizeFont"/>): made on any thread, uploaded on the drawing thread by
/// <see cref="IGraphics.LoadFont(FontRaster)"/>, which takes it over. One never uploaded is disposed.
/// </summary>
public abstract class FontRaster : IDisposable
{
    /// <summary>The code points rasterised, ascending.</summary>
    public abstract IReadOnlyList<int> Codepoints { get; }
    public abstract int BaseSize { get; }
    public abstract void Dispose();
}
