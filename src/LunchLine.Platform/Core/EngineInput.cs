using System.Numerics;

namespace LunchLine.Platform.Core;

/// <summary>
/// Input reported by the host. Calls are queued and handled in order at the input phase of the next
/// <see cref="Engine.Tick"/>; positions are canvas units (y-up, origin bottom-left).
/// </summary>
public sealed class EngineInput
{
    private static readonly int s_keyCount = Enum.GetValues<Key>().Length;

    private readonly Queue<InputEvent> _queue = new();
    private readonly bool[] _down = new bool[s_keyCount];
    private readonly bool[] _pressed = new bool[s_keyCount];
    private readonly bool[] _released = new bool[s_keyCount];

    internal EngineInput() { }

    /// <summary>The last pointer position handled.</summary>
    public Vector2 PointerPosition { get; internal set; }

    /// <summary>True while the pointer is pressed (as of the last handled event).</summary>
    public bool IsPointerDown { get; internal set; }

    /// <summary>A press at a canvas position.</summary>
    public void PointerDown(Vector2 canvasPos) => _queue.Enqueue(new InputEvent(InputKind.PointerDown, canvasPos));

    /// <summary>The pointer moved to a canvas position.</summary>
    public void PointerMove(Vector2 canvasPos) => _queue.Enqueue(new InputEvent(InputKind.PointerMove, canvasPos));

    /// <summary>A release at a canvas position.</summary>
    public void PointerUp(Vector2 canvasPos) => _queue.Enqueue(new InputEvent(InputKind.PointerUp, canvasPos));

    /// <summary>Mouse wheel notches; positive scrolls the content up (as a finger moving up would).</summary>
    public void Wheel(float notches) => _queue.Enqueue(new InputEvent(InputKind.Wheel, default, notches));

    /// <summary>A key went down.</summary>
    public void KeyDown(Key key) => _queue.Enqueue(new InputEvent(InputKind.KeyDown, default, 0f, key));

    /// <summary>A key went up.</summary>
    public void KeyUp(Key key) => _queue.Enqueue(new InputEvent(InputKind.KeyUp, default, 0f, key));

    /// <summary>
    /// Text typed or committed by an input method; goes to the focused input field. Control characters in it
    /// are dropped: report Backspace and Enter with <see cref="KeyDown"/>.
    /// </summary>
    public void TextInput(string committedText)
    {
        if (!string.IsNullOrEmpty(committedText))
            _queue.Enqueue(new InputEvent(InputKind.Text, default, 0f, Key.None, committedText));
    }

    /// <summary>
    /// The text an input method is composing and has not committed yet (a Hangul syllable being built); the
    /// focused field shows it after its text. An empty text ends the composition; the commit arrives through
    /// <see cref="TextInput"/>.
    /// </summary>
    public void TextComposition(string composingText) =>
        _queue.Enqueue(new InputEvent(InputKind.Compose, default, 0f, Key.None, composingText ?? string.Empty));

    /// <summary>True while the key is held.</summary>
    public bool IsKeyDown(Key key) => _down[(int)key];

    /// <summary>True in the frame whose input phase saw the key go down.</summary>
    public bool WasKeyPressed(Key key) => _pressed[(int)key];

    /// <summary>True in the frame whose input phase saw the key go up.</summary>
    public bool WasKeyReleased(Key key) => _released[(int)key];

    internal bool HasEvents => _queue.Count > 0;

    internal void BeginFrame()
    {
        Array.Clear(_pressed);
        Array.Clear(_released);
    }

    internal bool TryDequeue(out InputEvent e) => _queue.TryDequeue(out e);

    internal void ApplyKey(Key key, bool down)
    {
        var i = (int)key;
        if (down)
        {
            if (!_down[i])
                _pressed[i] = true;
            _down[i] = true;
        }
        else
        {
            if (_down[i])
                _released[i] = true;
            _down[i] = false;
        }
    }

    /// <summary>
    /// Forgets held keys and cancels a press (the window lost focus and will not report the releases). The cancel
    /// is queued behind the input already reported, so the pressed control and a drag in progress are told the
    /// pointer went up (without a click) at the next input phase, and a release reported later is ignored.
    /// </summary>
    internal void ReleaseAll()
    {
        Array.Clear(_down);
        _queue.Enqueue(new InputEvent(InputKind.PointerCancel, default));
    }
}

internal enum InputKind { PointerDown, PointerMove, PointerUp, PointerCancel, Wheel, KeyDown, KeyUp, Text, Compose }

internal readonly record struct InputEvent(InputKind Kind, Vector2 Position, float Amount = 0f, Key Key = Key.None, string? Text = null);
