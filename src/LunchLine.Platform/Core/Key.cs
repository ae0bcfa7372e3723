namespace LunchLine.Platform.Core;

// The members are the keys as printed on a keyboard: a comment each would only repeat its name.
#pragma warning disable CS1591
/// <summary>Keys the engine knows; <see cref="Escape"/> is the phone's back key.</summary>
public enum Key
{
    None = 0,
    Escape,
    Enter,
    Backspace,
    Delete,
    Tab,
    Space,
    Left,
    Right,
    Up,
    Down,
    Home,
    End,
    F1, F2, F3, F4, F5, F6, F7, F8, F9, F10, F11, F12,
    A, B, C, D, E, F, G, H, I, J, K, L, M, N, O, P, Q, R, S, T, U, V, W, X, Y, Z,
    D0, D1, D2, D3, D4, D5, D6, D7, D8, D9,
    PageUp,
    PageDown,
}
#pragma warning restore CS1591
