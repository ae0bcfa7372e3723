using Microsoft.Extensions.Logging;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;

namespace LunchLine.Desktop;

/// <summary>
/// Keeps the back buffer the size of the window as the player resizes it, and switches between the
/// window and borderless full screen (the window's size is remembered for the way back).
/// <paramref name="sizeChanged"/> runs after every change.
/// </summary>
internal sealed class WindowModes(GraphicsDeviceManager graphics, GameWindow window, Action sizeChanged, ILogger log)
{
    private Point _windowedSize;
    private bool _changing;

    public void OnClientSizeChanged()
    {
        var size = window.ClientBounds;
        // Applying a new back buffer raises the notice again; a minimised window reports nothing useful.
        if (_changing || size.Width <= 0 || size.Height <= 0)
            return;
        Change(() =>
        {
            if (size.Width == graphics.PreferredBackBufferWidth && size.Height == graphics.PreferredBackBufferHeight)
                return;
            graphics.PreferredBackBufferWidth = size.Width;
            graphics.PreferredBackBufferHeight = size.Height;
            graphics.ApplyChanges();
        });
    }

    public void ToggleFullScreen()
    {
        Change(() =>
        {
            if (!graphics.IsFullScreen)
            {
                _windowedSize = new Point(graphics.PreferredBackBufferWidth, graphics.PreferredBackBufferHeight);
                var mode = GraphicsAdapter.DefaultAdapter.CurrentDisplayMode;
                graphics.PreferredBackBufferWidth = mode.Width;
                graphics.PreferredBackBufferHeight = mode.Height;
                graphics.IsFullScreen = true;
            }
            else
            {
                graphics.PreferredBackBufferWidth = _windowedSize.X;
                graphics.PreferredBackBufferHeight = _windowedSize.Y;
                graphics.IsFullScreen = false;
            }
            graphics.ApplyChanges();
            log.LogInformation("Full screen {State}: {Width}x{Height}", graphics.IsFullScreen ? "on" : "off", graphics.PreferredBackBufferWidth, graphics.PreferredBackBufferHeight);
        });
    }

    private void Change(Action change)
    {
        _changing = true;
        try
        {
            change();
            sizeChanged();
        }
        finally
        {
            _changing = false;
        }
    }
}
