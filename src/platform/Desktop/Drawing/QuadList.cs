using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Microsoft.Xna.Framework.Graphics;

namespace BarrelDeck.Platform.Desktop;

/// <summary>A frame's textured quads in drawing order: four vertices and a texture each. It grows when a
/// frame draws more than it has room for and is reused from frame to frame, so steady play allocates
/// nothing.</summary>
internal sealed class QuadList
{
    private VertexPositionColorTexture[] _vertices = new VertexPositionColorTexture[1024 * 4];
    private Texture2D[] _textures = new Texture2D[1024];
    private ulong[] _digests = new ulong[1024];

    public int Count { get; private set; }

    /// <summary>Four vertices a quad, top-left, top-right, bottom-left, bottom-right; the array may be longer.</summary>
    public VertexPositionColorTexture[] Vertices => _vertices;

    public Texture2D Texture(int quad) => _textures[quad];

    public void Clear() => Count = 0;

    public void Add(Texture2D texture, in VertexPositionColorTexture topLeft, in VertexPositionColorTexture topRight,
        in VertexPositionColorTexture bottomLeft, in VertexPositionColorTexture bottomRight)
    {
        if (Count == _textures.Length)
        {
            Array.Resize(ref _textures, Count * 2);
            Array.Resize(ref _vertices, Count * 2 * 4);
        }
        int v = Count * 4;
        _vertices[v] = topLeft; _vertices[v + 1] = topRight; _vertices[v + 2] = bottomLeft; _vertices[v + 3] = bottomRight;
        _textures[Count++] = texture;
    }

    /// <summary>Adds a copy of quad <paramref name="quad"/> of <paramref name="other"/>.</summary>
    public void Add(QuadList other, int quad)
    {
        int v = quad * 4;
        var src = other._vertices;
        Add(other._textures[quad], src[v], src[v + 1], src[v + 2], src[v + 3]);
    }

    /// <summary>How many quads from the start are the same in both lists: same texture, same vertices.</summary>
    public int CommonPrefix(QuadList other)
    {
        int n = Math.Min(Count, other.Count);
        var mine = MemoryMarshal.AsBytes(_vertices.AsSpan(0, n * 4));
        var theirs = MemoryMarshal.AsBytes(other._vertices.AsSpan(0, n * 4));
        int same = mine.CommonPrefixLength(theirs) / (4 * Unsafe.SizeOf<VertexPositionColorTexture>());
        for (int q = 0; q < same; q++)
            if (_textures[q] != other._textures[q]) return q;
        return same;
    }

    /// <summary>Works out the digests of the quads from <paramref name="start"/> on, once a frame, for <see cref="Digest"/>.</summary>
    public void ComputeDigests(int start)
    {
        if (_digests.Length < _textures.Length) Array.Resize(ref _digests, _textures.Length);
        for (int q = start; q < Count; q++) _digests[q] = Compute(q);
    }

    /// <summary>A 64-bit digest of a quad's texture and vertices, as <see cref="ComputeDigests"/> last
    /// worked it out: equal quads have equal digests.</summary>
    public ulong Digest(int quad) => _digests[quad];

    private ulong Compute(int quad)
    {
        var words = MemoryMarshal.Cast<VertexPositionColorTexture, ulong>(_vertices.AsSpan(quad * 4, 4));
        ulong h = 0x9E3779B97F4A7C15UL ^ (ulong)RuntimeHelpers.GetHashCode(_textures[quad]);
        foreach (ulong w in words) h = (h ^ w) * 0x100000001B3UL + (h >> 29);
        h ^= h >> 33; h *= 0xFF51AFD7ED558CCDUL; h ^= h >> 33; h *= 0xC4CEB9FE1A85EC53UL; h ^= h >> 33;
        return h;
    }

    /// <summary>The screen rectangle a quad covers: left, top, right, bottom.</summary>
    public (float Left, float Top, float Right, float Bottom) Bounds(int quad)
    {
        var v = _vertices;
        int i = quad * 4;
        Microsoft.Xna.Framework.Vector3 a = v[i].Position, b = v[i + 1].Position, c = v[i + 2].Position, d = v[i + 3].Position;
        return (Math.Min(Math.Min(a.X, b.X), Math.Min(c.X, d.X)), Math.Min(Math.Min(a.Y, b.Y), Math.Min(c.Y, d.Y)),
            Math.Max(Math.Max(a.X, b.X), Math.Max(c.X, d.X)), Math.Max(Math.Max(a.Y, b.Y), Math.Max(c.Y, d.Y)));
    }

    /// <summary>Makes this list a copy of the first <paramref name="count"/> quads of another.</summary>
    public void CopyFrom(QuadList other, int count)
    {
        Count = 0;
        for (int q = 0; q < count; q++) Add(other, q);
    }
}
