using System.Text;
using LunchLine.Platform.Core;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Input;
using XnaKeys = Microsoft.Xna.Framework.Input.Keys;

namespace LunchLine.Desktop.Input;

/// <summary>
/// Turns the window's mouse and keyboard into the engine's input, once per frame: the left mouse
/// button is the finger (pointer down/move/up in canvas units), the wheel scrolls, Escape is the
/// back key, typed text is committed per frame. Nothing here allocates unless the player types.
/// </summary>
internal sealed class DesktopInput
{
    private readonly EngineInput _input;
    private readonly StringBuilder _typed = new();
    private KeyboardState _keys;
    private bool _pressed;
    private int _wheel;
    private bool _wheelKnown;

    public DesktopInput(EngineInput input, GameWindow window)
    {
        _input = input;
        window.TextInput += OnTextInput;
    }

    /// <summary>True for the frame in which F11 went down (the host toggles full screen).</summary>
    public bool FullScreenToggled { get; private set; }

    public void Update(CanvasViewport viewport)
    {
        UpdatePointer(viewport, Mouse.GetState());
        UpdateKeys(Keyboard.GetState());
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
                _input.PointerDown(at);
            }
        }
        else if (down && _pressed)
        {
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

    private void UpdateKeys(KeyboardState now)
    {
        FullScreenToggled = now.IsKeyDown(XnaKeys.F11) && !_keys.IsKeyDown(XnaKeys.F11);
        foreach (var (xna, key) in KeyMap.Pairs)
        {
            var isDown = now.IsKeyDown(xna);
            if (isDown == _keys.IsKeyDown(xna))
                continue;
            if (isDown)
                _input.KeyDown(key);
            else
                _input.KeyUp(key);
        }
        _keys = now;
    }

    private void OnTextInput(object? sender, TextInputEventArgs e)
    {
        // Backspace, Enter and Tab arrive here too; they reach the game as keys instead.
        if (!char.IsControl(e.Character))
            _typed.Append(e.Character);
    }
}
