namespace BarrelDeck.AssetGen.Art;

/// <summary>Encodes premultiplied RGBA pixels as BC3 (DXT5) blocks: each 4 × 4 pixels in 16 bytes, an
/// alpha block (two 8-bit ends, eight or six steps between them, a 3-bit index a pixel) and a colour
/// block (two 5:6:5 ends, four colours on the line between them, a 2-bit index a pixel). The colour
/// ends come from a cluster fit along the block's main axis, then are moved a step at a time while the
/// error falls; the alpha ends from a search around the block's lowest and highest alpha. Errors are
/// measured on the decoded palette as the game's decoder computes it, so a fully transparent pixel
/// stays (0, 0, 0, 0) and a fully opaque one stays 255. The result depends only on the pixels.</summary>
internal static class Bc3Encoder
{
    public const int BlockBytes = 16;

    /// <summary><paramref name="rgba"/> holds <paramref name="width"/> × <paramref name="height"/>
    /// premultiplied pixels, both multiples of 4; the blocks come row after row from the top.</summary>
    public static byte[] Encode(byte[] rgba, int width, int height)
    {
        ArgumentNullException.ThrowIfNull(rgba);
        if (width % 4 != 0 || height % 4 != 0 || width <= 0 || height <= 0)
            throw new ArgumentException($"a BC3 image is a whole number of 4 × 4 blocks, not {width} × {height}");
        if (rgba.Length != width * height * 4) throw new ArgumentException("the pixels do not fill the image");
        int across = width / 4, down = height / 4;
        var blocks = new byte[across * down * BlockBytes];
        // Blocks are independent, so the rows may be encoded in any order and on any thread.
        Parallel.For(0, down, by =>
        {
            Span<byte> px = stackalloc byte[64];
            for (int bx = 0; bx < across; bx++)
            {
                for (int y = 0; y < 4; y++)
                    rgba.AsSpan((((by * 4) + y) * width + (bx * 4)) * 4, 16).CopyTo(px[(y * 16)..]);
                EncodeBlock(px, blocks.AsSpan(((by * across) + bx) * BlockBytes, BlockBytes));
            }
        });
        return blocks;
    }

    /// <summary>One block: 16 pixels of RGBA in, 16 bytes out.</summary>
    public static void EncodeBlock(ReadOnlySpan<byte> px, Span<byte> block)
    {
        Span<byte> alpha = stackalloc byte[16];
        for (int i = 0; i < 16; i++) alpha[i] = px[(i * 4) + 3];
        EncodeAlpha(alpha, block[..8]);
        EncodeColour(px, block[8..]);
    }

    // ---- alpha ----

    private static void EncodeAlpha(ReadOnlySpan<byte> a, Span<byte> block)
    {
        int lo = 255, hi = 0, loInner = 255, hiInner = 0;
        foreach (byte v in a)
        {
            lo = Math.Min(lo, v);
            hi = Math.Max(hi, v);
            if (v is > 0 and < 255)
            {
                loInner = Math.Min(loInner, v);
                hiInner = Math.Max(hiInner, v);
            }
        }
        Span<byte> best = stackalloc byte[16];
        Span<byte> indices = stackalloc byte[16];
        int bestError = int.MaxValue, bestA0 = lo, bestA1 = lo;
        if (lo == hi)
        {
            // One value: both ends on it, every index 0.
            best.Clear();
            WriteAlpha(block, lo, lo, best);
            return;
        }
        // Eight steps between the ends (a0 > a1). A block's fully transparent and fully opaque pixels
        // keep their alpha exactly: an end at 0 or 255 stays there.
        int reach = Math.Min(6, (hi - lo) / 2);
        int hiFrom = hi == 255 ? hi : hi - reach, loTo = lo == 0 ? lo : lo + reach;
        for (int h = hiFrom; h <= hi && bestError > 0; h++)
            for (int l = lo; l <= loTo && bestError > 0; l++)
            {
                if (h <= l) continue;
                int e = AlphaError(a, h, l, indices, bestError);
                if (e < bestError)
                {
                    (bestError, bestA0, bestA1) = (e, h, l);
                    indices.CopyTo(best);
                }
            }
        // Six steps and 0 and 255 exactly (a0 ≤ a1): for blocks with values between those two as well.
        if (bestError > 0 && loInner <= hiInner)
        {
            int inner = Math.Min(6, (hiInner - loInner) / 2);
            for (int l = loInner; l <= loInner + inner; l++)
                for (int h = hiInner - inner; h <= hiInner; h++)
                {
                    if (l > h) continue;
                    int e = AlphaError(a, l, h, indices, bestError);
                    if (e < bestError)
                    {
                        (bestError, bestA0, bestA1) = (e, l, h);
                        indices.CopyTo(best);
                    }
                }
        }
        WriteAlpha(block, bestA0, bestA1, best);
    }

    /// <summary>The squared error of the block's alpha with these ends, each pixel on its nearest step;
    /// stops early once past <paramref name="bound"/>.</summary>
    private static int AlphaError(ReadOnlySpan<byte> a, int a0, int a1, Span<byte> indices, int bound)
    {
        Span<int> palette = stackalloc int[8];
        AlphaPalette(a0, a1, palette);
        int error = 0;
        for (int i = 0; i < 16; i++)
        {
            int bestD = int.MaxValue, bestK = 0;
            for (int k = 0; k < 8; k++)
            {
                int d = palette[k] - a[i];
                d *= d;
                if (d < bestD) (bestD, bestK) = (d, k);
            }
            indices[i] = (byte)bestK;
            error += bestD;
            if (error >= bound) return error;
        }
        return error;
    }

    /// <summary>The eight alpha values a block's ends give, as the game's decoder computes them.</summary>
    public static void AlphaPalette(int a0, int a1, Span<int> palette)
    {
        palette[0] = a0;
        palette[1] = a1;
        if (a0 > a1)
            for (int k = 1; k <= 6; k++) palette[k + 1] = ((7 - k) * a0 + k * a1) / 7;
        else
        {
            for (int k = 1; k <= 4; k++) palette[k + 1] = ((5 - k) * a0 + k * a1) / 5;
            palette[6] = 0;
            palette[7] = 255;
        }
    }

    private static void WriteAlpha(Span<byte> block, int a0, int a1, ReadOnlySpan<byte> indices)
    {
        block[0] = (byte)a0;
        block[1] = (byte)a1;
        ulong bits = 0;
        for (int i = 0; i < 16; i++) bits |= (ulong)indices[i] << (3 * i);
        for (int i = 0; i < 6; i++) block[2 + i] = (byte)(bits >> (8 * i));
    }

    // ---- colour ----

    /// <summary>Colour weights of the four palette entries in index order (c0, c1, ⅔c0+⅓c1, ⅓c0+⅔c1),
    /// as thirds of c0.</summary>
    private static ReadOnlySpan<int> Thirds => [3, 0, 2, 1];

    private static void EncodeColour(ReadOnlySpan<byte> px, Span<byte> block)
    {
        Span<int> c = stackalloc int[48];
        for (int i = 0; i < 16; i++)
            for (int ch = 0; ch < 3; ch++) c[(i * 3) + ch] = px[(i * 4) + ch];
        bool flat = true;
        for (int i = 1; i < 16 && flat; i++)
            flat = c[i * 3] == c[0] && c[(i * 3) + 1] == c[1] && c[(i * 3) + 2] == c[2];
        Span<byte> indices = stackalloc byte[16];
        Span<byte> trial = stackalloc byte[16];
        ushort e0, e1;
        if (flat) (e0, e1) = FlatEnds(c[0], c[1], c[2]);
        else (e0, e1) = ClusterFit(c);
        long error = ColourError(c, e0, e1, indices, long.MaxValue);
        // Each pair of the block's own colours as ends too: a block of three or more clusters (an
        // outline between a fill and the transparent outside) is often served better by two of them
        // than by the least-squares line through all.
        for (int i = 0; i < 16 && error > 0 && !flat; i++)
            for (int j = i + 1; j < 16; j++)
            {
                ushort t0 = Pack((double)c[i * 3], c[(i * 3) + 1], c[(i * 3) + 2]), t1 = Pack((double)c[j * 3], c[(j * 3) + 1], c[(j * 3) + 2]);
                if (t0 == t1 || (t0 == e0 && t1 == e1)) continue;
                long e = ColourError(c, t0, t1, trial, error);
                if (e < error)
                {
                    (error, e0, e1) = (e, t0, t1);
                    trial.CopyTo(indices);
                }
            }
        // Move the ends a step at a time, one channel of one end, while the error falls.
        for (int round = 0; round < 16 && error > 0; round++)
        {
            bool moved = false;
            for (int end = 0; end < 2; end++)
                for (int ch = 0; ch < 3; ch++)
                    for (int step = -1; step <= 1; step += 2)
                    {
                        var (t0, t1) = end == 0 ? (Nudge(e0, ch, step), e1) : (e0, Nudge(e1, ch, step));
                        if (t0 == e0 && t1 == e1) continue;
                        long e = ColourError(c, t0, t1, trial, error);
                        if (e < error)
                        {
                            (error, e0, e1, moved) = (e, t0, t1, true);
                            trial.CopyTo(indices);
                        }
                    }
            if (!moved) break;
        }
        // Four colours whatever the ends (the decoder's rule for this kind of block); the larger end
        // first all the same, as some decoders still read the ends' order.
        if (e0 < e1)
        {
            (e0, e1) = (e1, e0);
            for (int i = 0; i < 16; i++) indices[i] = (byte)(indices[i] ^ 1);
        }
        else if (e0 == e1) indices.Clear();
        block[0] = (byte)e0;
        block[1] = (byte)(e0 >> 8);
        block[2] = (byte)e1;
        block[3] = (byte)(e1 >> 8);
        uint bits = 0;
        for (int i = 0; i < 16; i++) bits |= (uint)indices[i] << (2 * i);
        for (int i = 0; i < 4; i++) block[4 + i] = (byte)(bits >> (8 * i));
    }

    /// <summary>The 5:6:5 end moved by one step in one channel (0 red, 1 green, 2 blue), held in range.</summary>
    private static ushort Nudge(ushort e, int channel, int step)
    {
        int r = e >> 11, g = (e >> 5) & 63, b = e & 31;
        switch (channel)
        {
            case 0: r = Math.Clamp(r + step, 0, 31); break;
            case 1: g = Math.Clamp(g + step, 0, 63); break;
            default: b = Math.Clamp(b + step, 0, 31); break;
        }
        return (ushort)((r << 11) | (g << 5) | b);
    }

    /// <summary>The squared error of the block's colours with these ends, each pixel on its nearest
    /// palette colour; stops early once past <paramref name="bound"/>.</summary>
    private static long ColourError(ReadOnlySpan<int> c, ushort e0, ushort e1, Span<byte> indices, long bound)
    {
        Span<int> palette = stackalloc int[12];
        ColourPalette(e0, e1, palette);
        long error = 0;
        for (int i = 0; i < 16; i++)
        {
            int bestD = int.MaxValue, bestK = 0;
            for (int k = 0; k < 4; k++)
            {
                int dr = palette[k * 3] - c[i * 3], dg = palette[(k * 3) + 1] - c[(i * 3) + 1], db = palette[(k * 3) + 2] - c[(i * 3) + 2];
                int d = (dr * dr) + (dg * dg) + (db * db);
                if (d < bestD) (bestD, bestK) = (d, k);
            }
            indices[i] = (byte)bestK;
            error += bestD;
            if (error >= bound) return error;
        }
        return error;
    }

    /// <summary>The four colours (RGB, 0–255) a block's ends give in the four-colour form, as the game's
    /// decoder computes them.</summary>
    public static void ColourPalette(ushort e0, ushort e1, Span<int> palette)
    {
        Expand(e0, palette[..3]);
        Expand(e1, palette.Slice(3, 3));
        for (int ch = 0; ch < 3; ch++)
        {
            palette[6 + ch] = ((2 * palette[ch]) + palette[3 + ch]) / 3;
            palette[9 + ch] = (palette[ch] + (2 * palette[3 + ch])) / 3;
        }
    }

    private static void Expand(ushort e, Span<int> rgb)
    {
        int r = e >> 11, g = (e >> 5) & 63, b = e & 31;
        rgb[0] = (r << 3) | (r >> 2);
        rgb[1] = (g << 2) | (g >> 4);
        rgb[2] = (b << 3) | (b >> 2);
    }

    private static int Quantize(double v, int max) => (int)Math.Clamp(Math.Round(v * max / 255.0, MidpointRounding.ToEven), 0, max);

    private static ushort Pack(int r, int g, int b) => (ushort)((r << 11) | (g << 5) | b);

    private static ushort Pack(double r, double g, double b) => Pack(Quantize(r, 31), Quantize(g, 63), Quantize(b, 31));

    /// <summary>Ends for a block of one colour: for each channel the pair whose ⅔ step lands nearest it,
    /// or that colour rounded as both ends, whichever is nearer.</summary>
    private static (ushort, ushort) FlatEnds(int r, int g, int b)
    {
        var (r0, r1, re) = s_flat5[r];
        var (g0, g1, ge) = s_flat6[g];
        var (b0, b1, be) = s_flat5[b];
        ushort e0 = Pack(r0, g0, b0), e1 = Pack(r1, g1, b1);
        ushort rounded = Pack((double)r, g, b);
        Span<int> rgb = stackalloc int[3];
        Expand(rounded, rgb);
        int roundedError = Sq(rgb[0] - r) + Sq(rgb[1] - g) + Sq(rgb[2] - b);
        return roundedError <= re + ge + be ? (rounded, rounded) : (e0, e1);
    }

    private static int Sq(int v) => v * v;

    private static readonly (int E0, int E1, int Error)[] s_flat5 = FlatTable(31);
    private static readonly (int E0, int E1, int Error)[] s_flat6 = FlatTable(63);

    private static (int, int, int)[] FlatTable(int max)
    {
        int bits = max == 31 ? 5 : 6;
        int Exp(int v) => (v << (8 - bits)) | (v >> ((2 * bits) - 8));
        var table = new (int, int, int)[256];
        for (int v = 0; v < 256; v++)
        {
            var best = (0, 0, int.MaxValue);
            for (int e0 = 0; e0 <= max; e0++)
                for (int e1 = 0; e1 <= max; e1++)
                {
                    int d = Sq((((2 * Exp(e0)) + Exp(e1)) / 3) - v);
                    if (d < best.Item3) best = (e0, e1, d);
                }
            table[v] = best;
        }
        return table;
    }

    /// <summary>The least-squares ends for the best split of the block's colours, sorted along their
    /// main axis, into four runs in palette order.</summary>
    private static (ushort, ushort) ClusterFit(ReadOnlySpan<int> c)
    {
        Span<double> axis = stackalloc double[3];
        MainAxis(c, axis);
        Span<double> key = stackalloc double[16];
        Span<int> order = stackalloc int[16];
        for (int i = 0; i < 16; i++)
        {
            key[i] = (c[i * 3] * axis[0]) + (c[(i * 3) + 1] * axis[1]) + (c[(i * 3) + 2] * axis[2]);
            order[i] = i;
        }
        // Insertion sort, ties by pixel order: the same block always sorts the same way.
        for (int i = 1; i < 16; i++)
            for (int j = i; j > 0 && (key[order[j]] > key[order[j - 1]] || (key[order[j]] == key[order[j - 1]] && order[j] < order[j - 1])); j--)
                (order[j], order[j - 1]) = (order[j - 1], order[j]);

        // Prefix sums of the sorted colours, so each split's fit costs a few sums.
        Span<double> sum = stackalloc double[17 * 3];
        for (int i = 0; i < 16; i++)
            for (int ch = 0; ch < 3; ch++) sum[((i + 1) * 3) + ch] = sum[(i * 3) + ch] + c[(order[i] * 3) + ch];
        double total2 = 0;
        for (int i = 0; i < 48; i++) total2 += (double)c[i] * c[i];

        double bestError = double.MaxValue;
        Span<double> best = stackalloc double[6];
        Span<double> ax = stackalloc double[3];
        Span<double> bx = stackalloc double[3];
        Span<double> end = stackalloc double[6];
        // Runs [0,i) at c0, [i,j) at ⅔c0, [j,k) at ⅓c0, [k,16) at c1 (weight of c0: 1, ⅔, ⅓, 0).
        for (int i = 0; i <= 16; i++)
            for (int j = i; j <= 16; j++)
                for (int k = j; k <= 16; k++)
                {
                    int n0 = i, n2 = j - i, n3 = k - j, n1 = 16 - k;
                    double aa = n0 + (n2 * 4 / 9.0) + (n3 / 9.0);
                    double bb = n1 + (n2 / 9.0) + (n3 * 4 / 9.0);
                    double ab = (n2 + n3) * 2 / 9.0;
                    double det = (aa * bb) - (ab * ab);
                    if (det < 1e-9) continue;
                    for (int ch = 0; ch < 3; ch++)
                    {
                        double s0 = sum[(i * 3) + ch], s2 = sum[(j * 3) + ch] - s0, s3 = sum[(k * 3) + ch] - sum[(j * 3) + ch], s1 = sum[(16 * 3) + ch] - sum[(k * 3) + ch];
                        ax[ch] = s0 + (s2 * 2 / 3.0) + (s3 / 3.0);
                        bx[ch] = s1 + (s2 / 3.0) + (s3 * 2 / 3.0);
                    }
                    double error = total2;
                    for (int ch = 0; ch < 3; ch++)
                    {
                        double a = ((bb * ax[ch]) - (ab * bx[ch])) / det;
                        double b = ((aa * bx[ch]) - (ab * ax[ch])) / det;
                        end[ch] = a;
                        end[3 + ch] = b;
                        error += (aa * a * a) + (2 * ab * a * b) + (bb * b * b) - (2 * ((a * ax[ch]) + (b * bx[ch])));
                    }
                    if (error < bestError)
                    {
                        bestError = error;
                        end.CopyTo(best);
                    }
                }
        return (Pack(best[0], best[1], best[2]), Pack(best[3], best[4], best[5]));
    }

    /// <summary>The direction the block's colours spread most along (power iteration on their covariance).</summary>
    private static void MainAxis(ReadOnlySpan<int> c, Span<double> axis)
    {
        Span<double> mean = stackalloc double[3];
        for (int i = 0; i < 16; i++)
            for (int ch = 0; ch < 3; ch++) mean[ch] += c[(i * 3) + ch] / 16.0;
        Span<double> cov = stackalloc double[9];
        for (int i = 0; i < 16; i++)
            for (int p = 0; p < 3; p++)
                for (int q = 0; q < 3; q++) cov[(p * 3) + q] += (c[(i * 3) + p] - mean[p]) * (c[(i * 3) + q] - mean[q]);
        axis[0] = axis[1] = axis[2] = 1;
        Span<double> next = stackalloc double[3];
        for (int round = 0; round < 8; round++)
        {
            for (int p = 0; p < 3; p++) next[p] = (cov[p * 3] * axis[0]) + (cov[(p * 3) + 1] * axis[1]) + (cov[(p * 3) + 2] * axis[2]);
            double length = Math.Sqrt((next[0] * next[0]) + (next[1] * next[1]) + (next[2] * next[2]));
            if (length < 1e-12) return;
            for (int p = 0; p < 3; p++) axis[p] = next[p] / length;
        }
    }
}
