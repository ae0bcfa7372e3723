/*
 * Builds one fixed table of key pairs, which DesktopInput copies into an array indexed by MonoGame
 * key code, so each key event needs only a lookup.
 */
using LunchLine.Platform.Core;
using XnaKeys = Microsoft.Xna.Framework.Input.Keys;

namespace LunchLine.Desktop.Input;

/// <summary>The keyboard keys the engine knows, by their MonoGame names. Escape is the phone's back key.</summary>
internal static class KeyMap
{
    public static readonly (XnaKeys Xna, Key Key)[] Pairs = Build();

    private static (XnaKeys, Key)[] Build()
    {
        var pairs = new List<(XnaKeys, Key)>
        {
            (XnaKeys.Escape, Key.Escape),
            (XnaKeys.Enter, Key.Enter),
            (XnaKeys.Back, Key.Backspace),
            (XnaKeys.Delete, Key.Delete),
            (XnaKeys.Tab, Key.Tab),
            (XnaKeys.Space, Key.Space),
            (XnaKeys.Left, Key.Left),
            (XnaKeys.Right, Key.Right),
            (XnaKeys.Up, Key.Up),
            (XnaKeys.Down, Key.Down),
            (XnaKeys.Home, Key.Home),
            (XnaKeys.End, Key.End),
            (XnaKeys.PageUp, Key.PageUp),
            (XnaKeys.PageDown, Key.PageDown),
        };
        // Adding i needs both enums to number these keys consecutively: i = 11 must give F12 on
        // each side.
        for (var i = 0; i < 12; i++)
            pairs.Add((XnaKeys.F1 + i, Key.F1 + i));
        for (var i = 0; i < 26; i++)
            pairs.Add((XnaKeys.A + i, Key.A + i));
        // D0 to D9 are the main row's digits; the number pad has separate codes, which are not
        // paired here.
        for (var i = 0; i < 10; i++)
            pairs.Add((XnaKeys.D0 + i, Key.D0 + i));
        return [.. pairs];
    }
}
