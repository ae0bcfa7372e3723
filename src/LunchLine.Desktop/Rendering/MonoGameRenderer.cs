using System.Numerics;
using LunchLine.Platform.Rendering;
using LunchLine.Platform.Services;
using Microsoft.Extensions.Logging;
using Microsoft.Xna.Framework.Graphics;
using Color = LunchLine.Platform.Rendering.Color;
using Rectangle = Microsoft.Xna.Framework.Rectangle;
using XnaColor = Microsoft.Xna.Framework.Color;
using XnaVector2 = Microsoft.Xna.Framework.Vector2;

namespace LunchLine.Desktop.Rendering;

/// <summary>
/// Draws the engine's frame with one sprite batch. Canvas units (y-up) are mapped into the
/// letterboxed viewport; everything outside it is clipped, so the bars stay clean.
/// </summary>
internal sealed class MonoGameRenderer : IRenderer, IDisposable
{
    /// <summary>The shipped font (Hangul and Latin) inside the content folder's fonts/.</summary>
    public const string FontFileName = "NanumSquareRoundB.ttf";

    private const int MaxClipDepth = 32;
    private static readonly XnaColor Placeholder = new(255, 0, 255);

    private readonly GraphicsDevice _device;
    private readonly SpriteBatch _batch;
    private readonly Texture2D _white;
    private readonly PictureCache _pictures;
    private readonly Lazy<TextDrawer> _text;
    private readonly RadialFill _radial;
    private readonly RasterizerState _clipped = new() { ScissorTestEnable = true, CullMode = CullMode.None };
    private readonly Rectangle[] _clips = new Rectangle[MaxClipDepth + 1];
    private int _clipDepth;
    private CanvasViewport _viewport;
    private Matrix3x2 _canvasToScreen;
    private bool _inFrame;

    /// <param name="text">The text drawer, made on a worker or at the first text (reading the font takes a while).</param>
    public MonoGameRenderer(GraphicsDevice device, ContentResources content, Lazy<TextDrawer> text, ILogger log)
    {
        _device = device;
        _batch = new SpriteBatch(device);
        _white = new Texture2D(device, 1, 1);
        _white.SetData([XnaColor.White]);
        _pictures = new PictureCache(device, content.PictureFile, log);
        _text = text;
        _radial = new RadialFill(device);
    }

    public PictureCache Pictures => _pictures;

    private TextDrawer Text => _text.Value;

    /// <summary>Fills the window outside <paramref name="viewport"/> (before <see cref="Begin"/>).</summary>
    public void DrawLetterbox(CanvasViewport viewport, int windowWidth, int windowHeight) =>
        LetterboxFill.Draw(_batch, _white, viewport, windowWidth, windowHeight);

    /// <summary>Starts a frame drawn into <paramref name="viewport"/>.</summary>
    public void Begin(CanvasViewport viewport)
    {
        _viewport = viewport;
        var ppu = viewport.PixelsPerUnit;
        _canvasToScreen = Matrix3x2.CreateScale(ppu, -ppu) * Matrix3x2.CreateTranslation(viewport.X, viewport.Y + CanvasViewport.CanvasHeight * ppu);
        _pictures.SetWindowScale(ppu);
        _pictures.BeginFrame();
        _pictures.UploadFinished();
        _clipDepth = 0;
        _clips[0] = new Rectangle(viewport.X, viewport.Y, viewport.Width, viewport.Height);
        _inFrame = true;
        BeginBatch();
    }

    /// <summary>
    /// Right after the first frame is on the screen: draws a line of text (Latin, Hangul, digits)
    /// and uploads a texture outside the canvas once, so that the font's atlas, the text code and
    /// the driver's texture path are ready before a scene first needs them.
    /// </summary>
    public void WarmUp(CanvasViewport viewport)
    {
        Begin(viewport);
        var offCanvas = Matrix3x2.CreateTranslation(-2000f, -2000f);
        DrawText("LunchLine 런치라인 0123456789", offCanvas, new Vector2(2000f, 200f), 40f, Color.Black, TextAlign.Left, TextVerticalAlign.Top);
        using (var texture = new Texture2D(_device, 64, 64, false, SurfaceFormat.Color))
        {
            texture.SetData(new byte[64 * 64 * 4]);
            DrawQuad(texture, new Rectangle(0, 0, 64, 64), new XnaVector2(32f, 32f), 64, 64, Matrix3x2.CreateScale(100f) * offCanvas * _canvasToScreen, XnaColor.White);
            End();
        }
    }

    /// <summary>Flushes the frame.</summary>
    public void End()
    {
        _batch.End();
        _inFrame = false;
    }

    public void DrawPicture(Picture picture, in Matrix3x2 transform, Color tint, FillMethod fillMethod = FillMethod.Horizontal, float fillAmount = 1f)
    {
        if (!_inFrame || tint.A <= 0f || fillAmount <= 0f)
            return;
        var m = transform * _canvasToScreen;
        var entry = _pictures.Get(picture, new Vector2(m.M11, m.M12).Length(), new Vector2(m.M21, m.M22).Length());
        if (entry.Broken)
        {
            DrawQuad(_white, new Rectangle(0, 0, 1, 1), new XnaVector2(0.5f, 0.5f), 1, 1, m, Placeholder);
            return;
        }
        // Not rasterised yet: its place stays empty this frame.
        if (entry.Texture is not { } texture)
            return;
        var color = Premultiply(tint);
        var fill = MathF.Min(fillAmount, 1f);
        int w = texture.Width, h = texture.Height;
        if (fill >= 1f)
        {
            DrawQuad(texture, new Rectangle(0, 0, w, h), new XnaVector2(w / 2f, h / 2f), w, h, m, color);
            return;
        }
        switch (fillMethod)
        {
            case FillMethod.Horizontal:
                var shown = Math.Max(1, (int)MathF.Round(w * fill));
                DrawQuad(texture, new Rectangle(0, 0, shown, h), new XnaVector2(w / 2f, h / 2f), w, h, m, color);
                break;
            case FillMethod.Vertical:
                var cut = Math.Min(h - 1, (int)MathF.Round(h * (1f - fill)));
                DrawQuad(texture, new Rectangle(0, cut, w, h - cut), new XnaVector2(w / 2f, h / 2f - cut), w, h, m, color);
                break;
            case FillMethod.Radial360:
                _batch.End();
                _radial.Draw(texture, m, fill, color, _clipped, _device.PresentationParameters.BackBufferWidth, _device.PresentationParameters.BackBufferHeight);
                BeginBatch();
                break;
        }
    }

    public void DrawRect(in Matrix3x2 transform, Color color)
    {
        if (!_inFrame || color.A <= 0f)
            return;
        DrawQuad(_white, new Rectangle(0, 0, 1, 1), new XnaVector2(0.5f, 0.5f), 1, 1, transform * _canvasToScreen, Premultiply(color));
    }

    public void DrawText(string text, in Matrix3x2 transform, Vector2 boxSize, float fontSize, Color color, TextAlign align, TextVerticalAlign verticalAlign)
    {
        if (!_inFrame || color.A <= 0f || string.IsNullOrEmpty(text) || fontSize <= 0f)
            return;
        var layout = Text.Layout(text, fontSize, boxSize.X);
        Text.Draw(_batch, layout, transform * _canvasToScreen, boxSize, fontSize, Premultiply(color), align, verticalAlign);
    }

    public Vector2 MeasureText(string text, float fontSize, float wrapWidth)
    {
        if (string.IsNullOrEmpty(text) || fontSize <= 0f)
            return Vector2.Zero;
        var layout = Text.Layout(text, fontSize, wrapWidth);
        return new Vector2(layout.Width, layout.Height);
    }

    public void PushClip(float left, float bottom, float width, float height)
    {
        if (!_inFrame)
            return;
        var ppu = _viewport.PixelsPerUnit;
        var topLeft = Vector2.Transform(new Vector2(left, bottom + height), _canvasToScreen);
        var x0 = (int)MathF.Floor(topLeft.X);
        var y0 = (int)MathF.Floor(topLeft.Y);
        var wanted = new Rectangle(x0, y0, (int)MathF.Ceiling(topLeft.X + width * ppu) - x0, (int)MathF.Ceiling(topLeft.Y + height * ppu) - y0);
        var clip = Rectangle.Intersect(_clips[_clipDepth], wanted);
        _batch.End();
        // Deeper than the stack holds: the innermost clip is replaced, which still clips correctly
        // for the usual case of one scroll view inside another.
        if (_clipDepth < MaxClipDepth)
            _clipDepth++;
        _clips[_clipDepth] = clip;
        BeginBatch();
    }

    public void PopClip()
    {
        if (!_inFrame || _clipDepth == 0)
            return;
        _batch.End();
        _clipDepth--;
        BeginBatch();
    }

    private void BeginBatch()
    {
        _batch.Begin(SpriteSortMode.Deferred, BlendState.AlphaBlend, SamplerState.LinearClamp, DepthStencilState.None, _clipped);
        _device.ScissorRectangle = _clips[_clipDepth];
    }

    /// <summary>
    /// Draws a texture region so that the full <paramref name="fullWidth"/> x <paramref name="fullHeight"/>
    /// texture would cover the unit square mapped by <paramref name="m"/> (window pixels).
    /// Rotation and per-axis scale are taken from the matrix; a mirrored matrix flips the picture.
    /// </summary>
    private void DrawQuad(Texture2D texture, Rectangle source, XnaVector2 origin, int fullWidth, int fullHeight, in Matrix3x2 m, XnaColor color)
    {
        var axisX = new Vector2(m.M11, m.M12);
        var lengthX = axisX.Length();
        if (lengthX <= 0f)
            return;
        var rotation = MathF.Atan2(axisX.Y, axisX.X);
        var (sin, cos) = MathF.SinCos(rotation);
        // Texture rows run down, i.e. along minus the picture's y axis; its component across the
        // rotated x axis is the height (negative when the matrix mirrors).
        var lengthDown = m.M21 * sin - m.M22 * cos;
        if (lengthDown == 0f)
            return;
        var scale = new XnaVector2(lengthX / fullWidth, lengthDown / fullHeight);
        _batch.Draw(texture, new XnaVector2(m.M31, m.M32), source, color, rotation, origin, scale, SpriteEffects.None, 0f);
    }

    private static XnaColor Premultiply(Color c)
    {
        var a = Math.Clamp(c.A, 0f, 1f);
        return new XnaColor(c.R * a, c.G * a, c.B * a, a);
    }

    public void Dispose()
    {
        _radial.Dispose();
        if (_text.IsValueCreated)
            _text.Value.Dispose();
        _pictures.Dispose();
        _white.Dispose();
        _batch.Dispose();
        _clipped.Dispose();
    }
}
