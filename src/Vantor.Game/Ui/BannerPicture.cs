using System.Collections;
using Vantor.Game.Data;
using Vantor.Platform;

namespace Vantor.Game.Ui;

/// <summary>
/// A banner picture read from the content (the loaded bundles, else the built-in content) into an image once the
/// content is ready, with the fitter set to the picture's shape. It owns the texture and frees it with itself.
/// </summary>
public sealed class BannerPicture : Behaviour
{
    public Image? image;
    public AspectRatioFitter? fitter;

    [CloneIgnore] private TextureHandle _texture;
    [CloneIgnore] private IGraphics? _graphics;
    [CloneIgnore] private Routine? _loading;

    /// <summary>Loads <paramref name="asset"/> of <paramref name="bundle"/> once <paramref name="ready"/> holds.</summary>
    public void Load(string bundle, string asset, Func<bool> ready)
    {
        StopRoutine(_loading);
        _loading = StartRoutine(Loading(bundle, asset, ready));
    }

    private IEnumerator Loading(string bundle, string asset, Func<bool> ready)
    {
        while (!ready()) yield return null;
        _loading = null;
        var source = AssetBundleController.instance?.Source ?? BuiltInAssets.Instance;
        var bytes = source.LoadBytes(bundle, asset);
        _graphics ??= Engine.Current.Services.Get<IGraphics>();
        if (bytes == null || _graphics == null || image == null) yield break;
        Free();
        _texture = _graphics.LoadTexture(bytes);
        if (!_texture.IsValid)
        {
            Log.Warning($"[BannerPicture] Load: {bundle}/{asset} is not a picture.");
            yield break;
        }
        image.Texture = _texture;
        image.Color = Color.White;
        if (fitter != null && _texture.Height > 0) fitter.AspectRatio = (float)_texture.Width / _texture.Height;
    }

    private void Free()
    {
        if (_texture.IsValid) _graphics?.UnloadTexture(_texture);
        _texture = default;
    }

    protected override void OnDestroy()
    {
        Free();
        if (image != null) image.Texture = default;
    }
}
