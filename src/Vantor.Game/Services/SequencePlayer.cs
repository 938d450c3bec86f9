using Vantor.Platform;

namespace Vantor.Game;

/// <summary>A clip for <see cref="SequencePlayer"/>: encoded pictures (PNG) shown one after the other.</summary>
public sealed class SequenceClip
{
    public string name = "";
    public List<byte[]> frames = new();
    /// <summary>Pictures per second; default 12.</summary>
    public float framesPerSecond = 12f;
    public bool loop;

    public float Length => frames.Count / MathF.Max(framesPerSecond, 1e-3f);
}

/// <summary>
/// The desktop's video player: a sequence of pictures played in real time into a UI image (its target).
/// <see cref="Prepare"/> decodes the pictures, one per frame so a long clip does not stall the game; playing
/// starts once prepared. A clip that ends (and does not loop) raises <see cref="Finished"/>.
/// </summary>
public sealed class SequencePlayer : Behaviour
{
    public SequenceClip? clip;
    /// <summary>The image the pictures are shown in.</summary>
    public Image? target;

    public event Action<SequencePlayer>? Finished;

    [CloneIgnore] private readonly List<TextureHandle> _textures = new();
    [CloneIgnore] private IGraphics? _graphics;
    private bool _preparing, _playing, _playOnPrepared;
    private float _time;
    private int _frame = -1;

    public bool isPrepared { get; private set; }
    public bool isPlaying => _playing;
    /// <summary>Index of the picture on show; −1 before the first.</summary>
    public int Frame => _frame;

    /// <summary>Starts decoding the clip's pictures; <see cref="isPrepared"/> turns true when all are.</summary>
    public void Prepare()
    {
        if (isPrepared || _preparing) return;
        Release();
        _graphics = Engine.Current.Services.Get<IGraphics>();
        _preparing = true;
        if (clip == null || clip.frames.Count == 0)
        {
            Log.Warning($"[SequencePlayer] Prepare: '{Node.Name}' has no pictures to play.");
            Done();
        }
    }

    public void Play()
    {
        if (!isPrepared) { _playOnPrepared = true; Prepare(); return; }
        if (clip == null || clip.frames.Count == 0) { Finished?.Invoke(this); return; }
        _playing = true;
        _time = 0;
        ShowFrame(0);
    }

    /// <summary>Stops and goes to the end: the clip counts as finished.</summary>
    public void Skip()
    {
        if (!_playing && !_playOnPrepared) return;
        _playOnPrepared = false;
        _playing = false;
        Finished?.Invoke(this);
    }

    public void Stop()
    {
        _playing = false;
        _playOnPrepared = false;
    }

    protected override void OnUpdate()
    {
        if (_preparing && clip != null)
        {
            int next = _textures.Count;
            if (next < clip.frames.Count)
            {
                _textures.Add(_graphics?.LoadTexture(clip.frames[next]) ?? default);
                if (_textures.Count == clip.frames.Count) Done();
            }
            return;
        }
        if (!_playing || clip == null) return;
        _time += Time.UnscaledDelta;
        int frame = (int)(_time * clip.framesPerSecond);
        if (frame >= clip.frames.Count)
        {
            if (!clip.loop)
            {
                _playing = false;
                Finished?.Invoke(this);
                return;
            }
            _time %= clip.Length;
            frame %= clip.frames.Count;
        }
        if (frame != _frame) ShowFrame(frame);
    }

    private void Done()
    {
        _preparing = false;
        isPrepared = true;
        if (_playOnPrepared) { _playOnPrepared = false; Play(); }
    }

    private void ShowFrame(int frame)
    {
        _frame = frame;
        if (target != null && frame < _textures.Count) target.Texture = _textures[frame];
    }

    private void Release()
    {
        if (_graphics != null) foreach (var t in _textures) if (t.IsValid) _graphics.UnloadTexture(t);
        _textures.Clear();
        isPrepared = false;
        _frame = -1;
    }

    protected override void OnDestroy() => Release();
}
