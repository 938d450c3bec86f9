using System.Numerics;

namespace Vantor.Platform;

/// <summary>
/// Input for the current frame. Back ends and scripts queue raw events; at the start of each frame they are
/// applied, so a press and a release that arrive within one frame are both seen.
/// </summary>
public sealed class InputState
{
    private readonly List<InputEvent> _queue = new();
    private readonly HashSet<Key> _down = new();
    private readonly HashSet<Key> _pressed = new();
    private readonly HashSet<Key> _released = new();
    private readonly System.Text.StringBuilder _text = new();

    public Vector2 PointerPosition { get; private set; }
    public bool PointerDown { get; private set; }
    public bool PointerPressed { get; private set; }
    public bool PointerReleased { get; private set; }
    public float Wheel { get; private set; }
    public string TextEntered => _text.ToString();

    /// <summary>Raw events of this frame in arrival order (the UI event system replays them).</summary>
    public IReadOnlyList<InputEvent> Events => _frameEvents;
    private readonly List<InputEvent> _frameEvents = new();

    public void Enqueue(InputEvent e) { lock (_queue) _queue.Add(e); }

    internal void BeginFrame()
    {
        _pressed.Clear();
        _released.Clear();
        _text.Clear();
        _frameEvents.Clear();
        PointerPressed = PointerReleased = false;
        Wheel = 0;
        // This frame's events become _frameEvents without a copy per frame.
        lock (_queue) { _frameEvents.AddRange(_queue); _queue.Clear(); }
        foreach (var e in _frameEvents)
        {
            switch (e.Kind)
            {
                case InputEventKind.KeyDown:
                    if (_down.Add(e.Key)) _pressed.Add(e.Key);
                    break;
                case InputEventKind.KeyUp:
                    if (_down.Remove(e.Key)) _released.Add(e.Key);
                    break;
                case InputEventKind.PointerDown:
                    PointerPosition = e.Position;
                    if (!PointerDown) { PointerDown = true; PointerPressed = true; }
                    break;
                case InputEventKind.PointerUp:
                    PointerPosition = e.Position;
                    if (PointerDown) { PointerDown = false; PointerReleased = true; }
                    break;
                case InputEventKind.PointerMove:
                    PointerPosition = e.Position;
                    break;
                case InputEventKind.Wheel:
                    Wheel += e.Wheel;
                    break;
                case InputEventKind.Text:
                    _text.Append(e.Text);
                    break;
            }
        }
    }

    public bool IsKeyDown(Key k) => _down.Contains(k);
    public bool IsKeyPressed(Key k) => _pressed.Contains(k);
    public bool IsKeyReleased(Key k) => _released.Contains(k);
    public IReadOnlyCollection<Key> KeysPressed => _pressed;
    public IReadOnlyCollection<Key> KeysReleased => _released;
}
