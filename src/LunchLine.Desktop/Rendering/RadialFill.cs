using System.Numerics;
using Microsoft.Xna.Framework.Graphics;
using XnaColor = Microsoft.Xna.Framework.Color;
using XnaMatrix = Microsoft.Xna.Framework.Matrix;
using XnaVector2 = Microsoft.Xna.Framework.Vector2;
using XnaVector3 = Microsoft.Xna.Framework.Vector3;

namespace LunchLine.Desktop.Rendering;

/// <summary>
/// A picture shown as a pie that opens clockwise from twelve o'clock: a triangle fan from the
/// picture's centre to its edge, with texture coordinates taken from where each point lies.
/// </summary>
internal sealed class RadialFill : IDisposable
{
    // Centre, start, up to four corners, end: at most five triangles.
    private readonly VertexPositionColorTexture[] _vertices = new VertexPositionColorTexture[15];
    private readonly Vector2[] _rim = new Vector2[6];
    private readonly BasicEffect _effect;
    private readonly GraphicsDevice _device;

    public RadialFill(GraphicsDevice device)
    {
        _device = device;
        _effect = new BasicEffect(device) { TextureEnabled = true, VertexColorEnabled = true, World = XnaMatrix.Identity, View = XnaMatrix.Identity };
    }

    /// <summary>Draws the first <paramref name="fill"/> (0..1) of the turn; <paramref name="m"/> maps the unit square to window pixels.</summary>
    public void Draw(Texture2D texture, in Matrix3x2 m, float fill, XnaColor color, RasterizerState rasterizer, int targetWidth, int targetHeight)
    {
        var count = Rim(fill);
        var n = 0;
        for (var i = 0; i + 1 < count; i++)
        {
            _vertices[n++] = Vertex(Vector2.Zero, m, color);
            _vertices[n++] = Vertex(_rim[i], m, color);
            _vertices[n++] = Vertex(_rim[i + 1], m, color);
        }
        if (n == 0)
            return;

        _effect.Texture = texture;
        _effect.Projection = XnaMatrix.CreateOrthographicOffCenter(0, targetWidth, targetHeight, 0, 0, 1);
        _device.BlendState = BlendState.AlphaBlend;
        _device.DepthStencilState = DepthStencilState.None;
        _device.RasterizerState = rasterizer;
        _device.SamplerStates[0] = SamplerState.LinearClamp;
        foreach (var pass in _effect.CurrentTechnique.Passes)
        {
            pass.Apply();
            _device.DrawUserPrimitives(PrimitiveType.TriangleList, _vertices, 0, n / 3);
        }
    }

    /// <summary>Fills <see cref="_rim"/> with the edge points of the pie in clockwise order; returns their count.</summary>
    private int Rim(float fill)
    {
        var end = MathF.Tau * Math.Clamp(fill, 0f, 1f);
        var count = 0;
        _rim[count++] = EdgePoint(0f);
        // The square's corners lie at 45, 135, 225 and 315 degrees clockwise from the top.
        for (var corner = MathF.PI / 4f; corner < end; corner += MathF.PI / 2f)
            _rim[count++] = EdgePoint(corner);
        _rim[count++] = EdgePoint(end);
        return count;
    }

    // Where a ray from the centre, the given angle clockwise from straight up, leaves the unit square.
    private static Vector2 EdgePoint(float angle)
    {
        var (sin, cos) = MathF.SinCos(angle);
        var d = new Vector2(sin, cos);
        return d * (0.5f / MathF.Max(MathF.Abs(d.X), MathF.Abs(d.Y)));
    }

    private static VertexPositionColorTexture Vertex(Vector2 local, in Matrix3x2 m, XnaColor color)
    {
        var p = Vector2.Transform(local, m);
        return new VertexPositionColorTexture(new XnaVector3(p.X, p.Y, 0f), color, new XnaVector2(local.X + 0.5f, 0.5f - local.Y));
    }

    public void Dispose() => _effect.Dispose();
}
