using Microsoft.Xna.Framework;

namespace BarrelDeck.Platform.Desktop;

/// <summary>The parts of the screen that must be painted again, as a grid of square tiles, and as few
/// rectangles covering them: runs of tiles along a row, joined with the run under them when it spans
/// the same columns.</summary>
internal sealed class DirtyTiles
{
    public const int Tile = 16;

    private bool[] _marks = [];
    private Rectangle[] _rects = [];
    private int _columns, _rows, _marked, _width, _height;

    public int RectCount { get; private set; }

    public Rectangle Rect(int i) => _rects[i];

    public bool Any => _marked > 0;

    /// <summary>Fraction of the screen's tiles marked.</summary>
    public float Share => _columns * _rows == 0 ? 1 : (float)_marked / (_columns * _rows);

    /// <summary>Starts a frame of <paramref name="width"/> × <paramref name="height"/> pixels, nothing marked.</summary>
    public void Clear(int width, int height)
    {
        _width = width;
        _height = height;
        _columns = (width + Tile - 1) / Tile;
        _rows = (height + Tile - 1) / Tile;
        int n = _columns * _rows;
        if (_marks.Length < n)
        {
            _marks = new bool[n];
            _rects = new Rectangle[n];
        }
        else
        {
            Array.Clear(_marks, 0, n);
        }
        _marked = 0;
        RectCount = 0;
    }

    /// <summary>Marks the tiles a screen rectangle touches, with a pixel to spare on each side for
    /// filtering; true when a tile was not marked before.</summary>
    public bool Mark(float left, float top, float right, float bottom)
    {
        if (!(right > left && bottom > top)) return false;
        int c0 = Column(left - 1), c1 = Column(right + 1), r0 = Row(top - 1), r1 = Row(bottom + 1);
        int before = _marked;
        for (int r = r0; r <= r1; r++)
            for (int c = c0; c <= c1; c++)
            {
                ref bool m = ref _marks[r * _columns + c];
                if (!m) { m = true; _marked++; }
            }
        return _marked > before;
    }

    /// <summary>True when any tile that <see cref="Mark"/> would mark for the rectangle is marked.</summary>
    public bool Touches(float left, float top, float right, float bottom)
    {
        if (!(right > left && bottom > top)) return false;
        int c0 = Column(left - 1), c1 = Column(right + 1), r0 = Row(top - 1), r1 = Row(bottom + 1);
        for (int r = r0; r <= r1; r++)
            for (int c = c0; c <= c1; c++)
                if (_marks[r * _columns + c]) return true;
        return false;
    }

    /// <summary>Quads that cannot be cut exactly (see <see cref="QuadClipper.CutsExactly"/>) are painted
    /// whole: the tiles under each of <paramref name="frame"/>'s, from <paramref name="start"/> on, that
    /// touches a marked tile are marked too, again while that marks more (one such quad can reach
    /// another). False when it still does after a few rounds: the frame is then best painted whole.</summary>
    public bool MarkUnderUncut(QuadList frame, int start)
    {
        for (int round = 0; round < MostRounds; round++)
        {
            bool grew = false;
            for (int q = start; q < frame.Count; q++)
            {
                if (QuadClipper.CutsExactly(frame, q)) continue;
                var (l, t, r, b) = frame.Bounds(q);
                if (Touches(l, t, r, b) && Mark(l, t, r, b)) grew = true;
            }
            if (!grew) return true;
        }
        return false;
    }

    private const int MostRounds = 4;

    private int Column(float x) => (int)MathF.Floor(Math.Clamp(x, 0, _width - 1) / Tile);

    private int Row(float y) => (int)MathF.Floor(Math.Clamp(y, 0, _height - 1) / Tile);

    /// <summary>Turns the marks into rectangles (see <see cref="Rect"/>).</summary>
    public void Join()
    {
        RectCount = 0;
        int rowStart = 0;
        for (int r = 0; r < _rows; r++)
        {
            int previousRowStart = rowStart, previousRowEnd = RectCount;
            rowStart = RectCount;
            for (int c = 0; c < _columns; c++)
            {
                if (!_marks[r * _columns + c]) continue;
                int end = c;
                while (end + 1 < _columns && _marks[r * _columns + end + 1]) end++;
                var run = new Rectangle(c * Tile, r * Tile, Math.Min(_width, (end + 1) * Tile) - c * Tile, Math.Min(_height, (r + 1) * Tile) - r * Tile);
                if (!Extend(run, previousRowStart, previousRowEnd)) _rects[RectCount++] = run;
                c = end;
            }
        }
        int kept = 0;
        for (int i = 0; i < RectCount; i++)
            if (_rects[i].Width > 0) _rects[kept++] = _rects[i];
        RectCount = kept;
    }

    /// <summary>Grows a rectangle of the row above down over <paramref name="run"/> when it spans the same columns.</summary>
    private bool Extend(Rectangle run, int from, int to)
    {
        for (int i = from; i < to; i++)
        {
            ref var above = ref _rects[i];
            if (above.X == run.X && above.Width == run.Width && above.Bottom == run.Y)
            {
                above.Height += run.Height;
                // Keep it where the next row looks for it.
                _rects[RectCount++] = above;
                above = default;
                return true;
            }
        }
        return false;
    }
}
