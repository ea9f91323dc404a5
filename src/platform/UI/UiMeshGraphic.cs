using System.Numerics;

namespace BarrelDeck.Platform;

/// <summary>One vertex of a UI mesh: a position (canvas pixels from the graphic's pivot, y up), a colour
/// and a texture coordinate (0..1 over the graphic's sprite, v up).</summary>
public struct UiVertex
{
    public Vector3 Position;
    public Rgba Color;
    public Vector2 Uv0;

    /// <summary>At the pivot, white, uv (0, 0).</summary>
    public static UiVertex Default => new() { Color = Rgba.White };
}

/// <summary>The vertices a graphic builds, four per quad. It keeps its storage between rebuilds, so a
/// graphic that rebuilds every frame allocates nothing once the buffer has grown.</summary>
public sealed class UiMesh
{
    private UiVertex[] _vertices = new UiVertex[64];

    public int VertexCount { get; private set; }

    public int QuadCount => VertexCount / 4;

    public ReadOnlySpan<UiVertex> Vertices => _vertices.AsSpan(0, VertexCount);

    public void Clear() => VertexCount = 0;

    /// <summary>Adds a quad: left-bottom, left-top, right-top, right-bottom.</summary>
    public void AddQuad(ReadOnlySpan<UiVertex> quad)
    {
        if (quad.Length != 4) throw new ArgumentException("a quad has four vertices", nameof(quad));
        if (VertexCount + 4 > _vertices.Length) Array.Resize(ref _vertices, _vertices.Length * 2);
        quad.CopyTo(_vertices.AsSpan(VertexCount));
        VertexCount += 4;
    }
}

/// <summary>A UI element that builds its own mesh. The mesh is rebuilt (<see cref="OnPopulateMesh"/>)
/// before the next drawing after <see cref="SetAllDirty"/>, and drawn with <see cref="MainSprite"/>.</summary>
public abstract class UiMeshGraphic : UiElement, IUiDrawable
{
    private UiMesh _mesh = new();
    private bool _dirty = true;

    /// <summary>The atlas sprite the mesh's texture coordinates span; empty draws untextured.</summary>
    public virtual string MainSprite => "";

    /// <summary>Asks for the mesh to be rebuilt before it is next drawn.</summary>
    public void SetAllDirty() => _dirty = true;

    /// <summary>Fills <paramref name="mesh"/> (cleared or not, as the graphic chooses).</summary>
    protected abstract void OnPopulateMesh(UiMesh mesh);

    /// <summary>The mesh as last built, rebuilding it first if it is dirty.</summary>
    public UiMesh Mesh
    {
        get
        {
            if (_dirty)
            {
                _dirty = false;
                OnPopulateMesh(_mesh);
            }
            return _mesh;
        }
    }

    public void Draw(IUiPainter painter)
    {
        var mesh = Mesh;
        if (mesh.VertexCount > 0) painter.DrawQuads(MainSprite, mesh.Vertices, PivotPoint);
    }

    protected internal override void OnCopied(Component original)
    {
        _mesh = new UiMesh();
        _dirty = true;
    }
}
