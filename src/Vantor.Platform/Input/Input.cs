using System.Numerics;

namespace Vantor.Platform;

public enum Key
{
    None = 0,
    Escape, Space, LeftShift, RightShift, LeftControl, RightControl, LeftAlt, RightAlt, Enter, Tab, Backspace, Delete,
    Up, Down, Left, Right,
    A, B, C, D, E, F, G, H, I, J, K, L, M, N, O, P, Q, R, S, T, U, V, W, X, Y, Z,
    D0, D1, D2, D3, D4, D5, D6, D7, D8, D9,
    F1, F2, F3, F4, F5, F6, F7, F8, F9, F10, F11, F12,
}

/// <summary>Kinds of raw input. <see cref="SecondaryClick"/> is the desktop's right button, pressed at a position.</summary>
public enum InputEventKind { KeyDown, KeyUp, PointerDown, PointerUp, PointerMove, Wheel, Text, SecondaryClick }

/// <summary>One raw input event as a back end or an input script delivers it. Pointer positions are window pixels.</summary>
public readonly record struct InputEvent(InputEventKind Kind, Key Key = Key.None, Vector2 Position = default, float Wheel = 0f, string? Text = null);

/// <summary>Static access to the current frame's input. Escape is the back key.</summary>
public static class Input
{
    private static InputState S => Engine.Current.Input;

    public const Key BackKey = Key.Escape;

    public static bool GetKey(Key k) => S.IsKeyDown(k);
    public static bool GetKeyDown(Key k) => S.IsKeyPressed(k);
    public static bool GetKeyUp(Key k) => S.IsKeyReleased(k);
    public static bool BackPressed => S.IsKeyPressed(BackKey);
    public static Vector2 PointerPosition => S.PointerPosition;
    public static bool PointerHeld => S.PointerDown;
    public static bool PointerPressed => S.PointerPressed;
    public static bool PointerReleased => S.PointerReleased;
    public static float Wheel => S.Wheel;
}
