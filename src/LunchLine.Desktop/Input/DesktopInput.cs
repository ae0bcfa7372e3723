using System.Text;
using LunchLine.Platform.Core;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Input;
using XnaKeys = Microsoft.Xna.Framework.Input.Keys;

namespace LunchLine.Desktop.Input;

/// <summary>
/// Turns the window's mouse and keyboard into the engine's input: the left mouse button is the
/// finger (pointer down/move/up in canvas units, read once per frame), the wheel scrolls, keys
/// pass through as they arrive (so a press and release within one frame is not lost; the
/// keyboard's auto-repeat is not a new press), Escape is the back key, typed text is committed
/// once per frame. Nothing here allocates unless the player types.
/// </summary>
internal sealed class DesktopInput
{
    private readonly EngineInput _input;
    private readonly StringBuilder _typed = new();
    private readonly Key[] _engineKey = new Key[256];
    private readonly bool[] _down = new bool[256];
    private bool _pressed;
    private int _pressedX;
    private int _pressedY;
    private int _wheel;
    private bool _wheelKnown;
    private bool _fullScreenToggled;
    private readonly ImeComposition? _ime;

    public DesktopInput(EngineInput input, GameWindow window, ImeComposition? ime = null)
    {
        _input = input;
        _ime = ime;
        foreach (var (xna, key) in KeyMap.Pairs)
            _engineKey[(int)xna] = key;
        window.TextInput += OnTextInput;
        window.KeyDown += OnKeyDown;
        window.KeyUp += OnKeyUp;
    }

    /// <summary>True when F11 went down since the last call (the host toggles full screen).</summary>
    public bool TakeFullScreenToggle()
    {
        var toggled = _fullScreenToggled;
        _fullScreenToggled = false;
        return toggled;
    }

    public void Update(CanvasViewport viewport)
    {
        UpdatePointer(viewport, Mouse.GetState());
        // The composition goes first: a commit in the same frame ends it.
        if (_ime is not null && _ime.TryTake(out var composing))
            _input.TextComposition(composing);
        if (_typed.Length > 0)
        {
            _input.TextInput(_typed.ToString());
            _typed.Clear();
        }
    }

    private void UpdatePointer(CanvasViewport viewport, MouseState mouse)
    {
        var at = viewport.ToCanvas(mouse.X, mouse.Y);
        var down = mouse.LeftButton == ButtonState.Pressed;
        if (down && !_pressed)
        {
            // A press that starts in a bar beside the canvas is no touch.
            if (viewport.Contains(mouse.X, mouse.Y))
            {
                _pressed = true;
                (_pressedX, _pressedY) = (mouse.X, mouse.Y);
                _input.PointerDown(at);
            }
        }
        else if (down && _pressed && (mouse.X != _pressedX || mouse.Y != _pressedY))
        {
            (_pressedX, _pressedY) = (mouse.X, mouse.Y);
            _input.PointerMove(at);
        }
        else if (!down && _pressed)
        {
            _pressed = false;
            _input.PointerUp(at);
        }

        // The first reading is only a baseline: the wheel's absolute value means nothing.
        if (_wheelKnown && mouse.ScrollWheelValue != _wheel)
            _input.Wheel((mouse.ScrollWheelValue - _wheel) / 120f);
        _wheel = mouse.ScrollWheelValue;
        _wheelKnown = true;
    }

    /// <summary>Lets go of every held key and the pointer (the window lost the focus).</summary>
    public void ReleaseAll()
    {
        for (var i = 0; i < _down.Length; i++)
        {
            if (_down[i])
            {
                _down[i] = false;
                if (_engineKey[i] != Key.None)
                    _input.KeyUp(_engineKey[i]);
            }
        }
        // The engine cancels the press itself when told of the focus loss: no click from a switch of windows.
        _pressed = false;
    }

    private void OnKeyDown(object? sender, InputKeyEventArgs e)
    {
        var code = (int)e.Key;
        if ((uint)code >= _down.Length || _down[code])
            return;
        _down[code] = true;
        if (e.Key == XnaKeys.F11)
            _fullScreenToggled = true;
        if (_engineKey[code] != Key.None)
            _input.KeyDown(_engineKey[code]);
    }

    private void OnKeyUp(object? sender, InputKeyEventArgs e)
    {
        var code = (int)e.Key;
        if ((uint)code >= _down.Length || !_down[code])
            return;
        _down[code] = false;
        if (_engineKey[code] != Key.None)
            _input.KeyUp(_engineKey[code]);
    }

    private void OnTextInput(object? sender, TextInputEventArgs e)
    {
        // Backspace, Enter and Tab arrive here too; they reach the game as keys instead.
        if (!char.IsControl(e.Character))
            _typed.Append(e.Character);
    }
}
