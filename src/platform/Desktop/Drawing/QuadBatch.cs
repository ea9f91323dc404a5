using FontStashSharp.Interfaces;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;

namespace BarrelDeck.Platform.Desktop;

/// <summary>Collects a frame's textured, per-vertex-coloured quads in screen pixels, world sprites, UI
/// images and text alike, so their order is kept, and draws any run of them. FontStashSharp hands each
/// glyph's four vertices here, which is where a label's four-corner gradient is applied.</summary>
internal sealed class QuadBatch : IFontStashRenderer2
{
    private const int MaxQuadsADraw = 2048;
    private readonly short[] _indices = new short[MaxQuadsADraw * 6];
    private readonly BasicEffect _effect;

    public QuadBatch(GraphicsDevice device)
    {
        GraphicsDevice = device;
        _effect = new BasicEffect(device) { TextureEnabled = true, VertexColorEnabled = true, LightingEnabled = false };
        for (int q = 0; q < MaxQuadsADraw; q++)
        {
            int v = q * 4, i = q * 6;
            _indices[i] = (short)v; _indices[i + 1] = (short)(v + 1); _indices[i + 2] = (short)(v + 2);
            _indices[i + 3] = (short)(v + 1); _indices[i + 4] = (short)(v + 3); _indices[i + 5] = (short)(v + 2);
        }
    }

    public GraphicsDevice GraphicsDevice { get; }

    /// <summary>Where quads are collected this frame.</summary>
    public QuadList Frame { get; set; } = new();

    /// <summary>The frame's size in pixels: a quad wholly outside it is left out.</summary>
    public Vector2 Screen { get; set; }

    /// <summary>When set, glyph quads take these corner colours instead of the text colour.</summary>
    public (Color TopLeft, Color TopRight, Color BottomLeft, Color BottomRight)? Gradient { get; set; }

    public void DrawQuad(Texture2D texture, ref VertexPositionColorTexture topLeft, ref VertexPositionColorTexture topRight,
        ref VertexPositionColorTexture bottomLeft, ref VertexPositionColorTexture bottomRight)
    {
        if (Gradient is { } g)
        {
            topLeft.Color = g.TopLeft; topRight.Color = g.TopRight;
            bottomLeft.Color = g.BottomLeft; bottomRight.Color = g.BottomRight;
        }
        Put(texture, topLeft, topRight, bottomLeft, bottomRight);
    }

    private void Put(Texture2D texture, in VertexPositionColorTexture tl, in VertexPositionColorTexture tr,
        in VertexPositionColorTexture bl, in VertexPositionColorTexture br)
    {
        Vector3 a = tl.Position, b = tr.Position, c = bl.Position, d = br.Position;
        if (Math.Max(Math.Max(a.X, b.X), Math.Max(c.X, d.X)) <= 0 || Math.Min(Math.Min(a.X, b.X), Math.Min(c.X, d.X)) >= Screen.X
            || Math.Max(Math.Max(a.Y, b.Y), Math.Max(c.Y, d.Y)) <= 0 || Math.Min(Math.Min(a.Y, b.Y), Math.Min(c.Y, d.Y)) >= Screen.Y)
            return;
        Frame.Add(texture, tl, tr, bl, br);
    }

    /// <summary>Adds a quad covering the screen rectangle with the texture's source rectangle.</summary>
    public void Add(Texture2D texture, float x, float y, float w, float h, Rectangle src, Color color)
    {
        float u0 = (float)src.X / texture.Width, v0 = (float)src.Y / texture.Height;
        float u1 = (float)(src.X + src.Width) / texture.Width, v1 = (float)(src.Y + src.Height) / texture.Height;
        Put(texture,
            new VertexPositionColorTexture(new Vector3(x, y, 0), color, new Vector2(u0, v0)),
            new VertexPositionColorTexture(new Vector3(x + w, y, 0), color, new Vector2(u1, v0)),
            new VertexPositionColorTexture(new Vector3(x, y + h, 0), color, new Vector2(u0, v1)),
            new VertexPositionColorTexture(new Vector3(x + w, y + h, 0), color, new Vector2(u1, v1)));
    }

    /// <summary>Adds the source rectangle scaled by <paramref name="scale"/>, its point
    /// <paramref name="origin"/> (in source pixels) placed at <paramref name="position"/> and the whole
    /// turned by <paramref name="radians"/> (clockwise on screen) about it; mirrored left to right when
    /// <paramref name="flipX"/>.</summary>
    public void AddTurned(Texture2D texture, Rectangle src, Vector2 position, Vector2 origin, Vector2 scale, float radians, Color color, bool flipX)
    {
        float left = -origin.X * scale.X, top = -origin.Y * scale.Y;
        float right = (src.Width - origin.X) * scale.X, bottom = (src.Height - origin.Y) * scale.Y;
        float cos = MathF.Cos(radians), sin = MathF.Sin(radians);
        Vector3 At(float x, float y) => new(position.X + x * cos - y * sin, position.Y + x * sin + y * cos, 0);
        float u0 = (float)src.X / texture.Width, v0 = (float)src.Y / texture.Height;
        float u1 = (float)(src.X + src.Width) / texture.Width, v1 = (float)(src.Y + src.Height) / texture.Height;
        if (flipX) (u0, u1) = (u1, u0);
        Put(texture,
            new VertexPositionColorTexture(At(left, top), color, new Vector2(u0, v0)),
            new VertexPositionColorTexture(At(right, top), color, new Vector2(u1, v0)),
            new VertexPositionColorTexture(At(left, bottom), color, new Vector2(u0, v1)),
            new VertexPositionColorTexture(At(right, bottom), color, new Vector2(u1, v1)));
    }

    /// <summary>Draws quads <paramref name="start"/> to <paramref name="end"/> (exclusive) of a list onto
    /// the current target, <paramref name="width"/> × <paramref name="height"/> pixels.</summary>
    public void Draw(QuadList list, int start, int end, int width, int height, BlendState blend, SamplerState sampler)
    {
        if (start >= end) return;
        var device = GraphicsDevice;
        device.BlendState = blend;
        device.SamplerStates[0] = sampler;
        device.DepthStencilState = DepthStencilState.None;
        device.RasterizerState = RasterizerState.CullNone;
        _effect.World = Matrix.Identity;
        _effect.View = Matrix.Identity;
        _effect.Projection = Matrix.CreateOrthographicOffCenter(0, Math.Max(1, width), Math.Max(1, height), 0, 0, 1);
        int run = start;
        for (int q = start + 1; q <= end; q++)
        {
            if (q < end && q - run < MaxQuadsADraw && list.Texture(q) == list.Texture(run)) continue;
            _effect.Texture = list.Texture(run);
            foreach (var pass in _effect.CurrentTechnique.Passes)
            {
                pass.Apply();
                device.DrawUserIndexedPrimitives(PrimitiveType.TriangleList, list.Vertices, run * 4, (q - run) * 4, _indices, 0, (q - run) * 2);
            }
            run = q;
        }
    }
}
