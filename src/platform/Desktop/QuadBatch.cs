/*
 * Collects quads in a vertex array and sends each run that shares a texture to the graphics device
 * as one indexed draw. Begin sets the pixel projection; DrawQuad and the public Add both end in
 * the private Add, which calls Flush when the texture changes or the array is full. The caller
 * must flush after the last quad, and before a Begin with another size, because queued quads are
 * drawn with the projection in force at the flush.
 */
using FontStashSharp.Interfaces;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;

namespace BarrelDeck.Platform.Desktop;

/// <summary>Batches textured, per-vertex-coloured quads in screen pixels. The UI draws through it,
/// images and text alike, so their order is kept; FontStashSharp hands each glyph's four vertices
/// here, which is where a label's four-corner gradient is applied.</summary>
internal sealed class QuadBatch : IFontStashRenderer2
{
    /// <summary>
    /// At four vertices a quad the highest index is 8191, which fits the short indices; above 8192
    /// quads the casts would wrap.
    /// </summary>
    private const int MaxQuads = 2048;
    private readonly VertexPositionColorTexture[] _vertices = new VertexPositionColorTexture[MaxQuads * 4];
    private readonly short[] _indices = new short[MaxQuads * 6];
    private readonly BasicEffect _effect;
    private Texture2D? _texture;
    private int _quads;

    public QuadBatch(GraphicsDevice device)
    {
        GraphicsDevice = device;
        _effect = new BasicEffect(device) { TextureEnabled = true, VertexColorEnabled = true, LightingEnabled = false };
        for (int q = 0; q < MaxQuads; q++)
        {
            // Corners are stored top left, top right, bottom left, bottom right, so the indices
            // can be filled once: quad 1 gets 4, 5, 6 and 5, 7, 6, two triangles sharing a
            // diagonal.
            int v = q * 4, i = q * 6;
            _indices[i] = (short)v; _indices[i + 1] = (short)(v + 1); _indices[i + 2] = (short)(v + 2);
            _indices[i + 3] = (short)(v + 1); _indices[i + 4] = (short)(v + 3); _indices[i + 5] = (short)(v + 2);
        }
    }

    public GraphicsDevice GraphicsDevice { get; }

    /// <summary>When set, glyph quads take these corner colours instead of the text colour.</summary>
    public (Color TopLeft, Color TopRight, Color BottomLeft, Color BottomRight)? Gradient { get; set; }

    public void Begin(int width, int height)
    {
        _effect.World = Matrix.Identity;
        _effect.View = Matrix.Identity;
        // Top is 0 and bottom is the height, so y grows downwards; the minimum of 1 avoids a
        // division by zero for an empty window.
        _effect.Projection = Matrix.CreateOrthographicOffCenter(0, Math.Max(1, width), Math.Max(1, height), 0, 0, 1);
    }

    public void DrawQuad(Texture2D texture, ref VertexPositionColorTexture topLeft, ref VertexPositionColorTexture topRight,
        ref VertexPositionColorTexture bottomLeft, ref VertexPositionColorTexture bottomRight)
    {
        if (Gradient is { } g)
        {
            // This writes into the caller's own vertices, passed by ref, before they are copied to
            // the batch.
            topLeft.Color = g.TopLeft; topRight.Color = g.TopRight;
            bottomLeft.Color = g.BottomLeft; bottomRight.Color = g.BottomRight;
        }
        Add(texture, topLeft, topRight, bottomLeft, bottomRight);
    }

    /// <summary>Adds a quad covering the screen rectangle with the texture's source rectangle.</summary>
    public void Add(Texture2D texture, float x, float y, float w, float h, Rectangle src, Color color)
    {
        // Pixels become fractions of the texture: X 32 and width 16 in a texture 128 wide give u
        // from 0.25 to 0.375.
        float u0 = (float)src.X / texture.Width, v0 = (float)src.Y / texture.Height;
        float u1 = (float)(src.X + src.Width) / texture.Width, v1 = (float)(src.Y + src.Height) / texture.Height;
        Add(texture,
            new VertexPositionColorTexture(new Vector3(x, y, 0), color, new Vector2(u0, v0)),
            new VertexPositionColorTexture(new Vector3(x + w, y, 0), color, new Vector2(u1, v0)),
            new VertexPositionColorTexture(new Vector3(x, y + h, 0), color, new Vector2(u0, v1)),
            new VertexPositionColorTexture(new Vector3(x + w, y + h, 0), color, new Vector2(u1, v1)));
    }

    private void Add(Texture2D texture, in VertexPositionColorTexture tl, in VertexPositionColorTexture tr,
        in VertexPositionColorTexture bl, in VertexPositionColorTexture br)
    {
        // Must come before _texture is replaced, or the queued quads would be drawn with the new
        // texture.
        if (_texture != texture || _quads == MaxQuads) Flush();
        _texture = texture;
        int v = _quads * 4;
        _vertices[v] = tl; _vertices[v + 1] = tr; _vertices[v + 2] = bl; _vertices[v + 3] = br;
        _quads++;
    }

    public void Flush()
    {
        if (_quads == 0 || _texture == null) { _quads = 0; return; }
        var device = GraphicsDevice;
        // Set at each flush, since other drawing may have changed the device's states; AlphaBlend
        // expects colours premultiplied by alpha.
        device.BlendState = BlendState.AlphaBlend;
        device.SamplerStates[0] = SamplerState.LinearClamp;
        device.DepthStencilState = DepthStencilState.None;
        device.RasterizerState = RasterizerState.CullNone;
        _effect.Texture = _texture;
        foreach (var pass in _effect.CurrentTechnique.Passes)
        {
            pass.Apply();
            device.DrawUserIndexedPrimitives(PrimitiveType.TriangleList, _vertices, 0, _quads * 4, _indices, 0, _quads * 2);
        }
        _quads = 0;
    }
}
