using static BarrelDeck.AssetGen.Audio.Dsp;

namespace BarrelDeck.AssetGen.Audio;

/// <summary>The theme: "Drunken Sailor" (traditional) for concertina, tin whistle, plucked bass,
/// strummed strings and a deck-stomp kit: verse, chorus, the chorus with the whistle, and the verse
/// again as a lighter break (the whistle alone on the tune, short, over the concertina's held
/// chords), so the tune comes round in a new voice before the loop starts over. Everything is laid on
/// a ring one arrangement long, so the last bar rings on into the first and the loop has no seam.</summary>
internal static class Shanty
{
    public const float Bpm = 132;
    public const float Beat = 60f / Bpm;
    public const int Bars = 32;
    public static float Length => Bars * 4 * Beat;

    private const int D4 = 62, E4 = 64, F4 = 65, G4 = 67, A4 = 69, B4 = 71, C5 = 72, D5 = 74, C4 = 60;

    /// <summary>Notes as (midi, beats) per bar pair: the verse and the chorus, four lines each.</summary>
    private static readonly (int Note, float Beats)[][] s_verse =
    [
        Line(A4, [A4, D4, F4, A4]),
        Line(G4, [G4, C4, E4, G4]),
        Line(A4, [A4, B4, C5, D5]),
        [(C5, 1), (A4, 1), (G4, 1), (E4, 1), (D4, 2), (D4, 2)],
    ];

    private static readonly (int Note, float Beats)[][] s_chorus =
    [
        [(A4, 2), (A4, 2), (A4, 1), (D4, 1), (F4, 1), (A4, 1)],
        [(G4, 2), (G4, 2), (G4, 1), (C4, 1), (E4, 1), (G4, 1)],
        [(A4, 2), (A4, 2), (A4, 1), (B4, 1), (C5, 1), (D5, 1)],
        [(C5, 1), (A4, 1), (G4, 1), (E4, 1), (D4, 2), (D4, 2)],
    ];

    /// <summary>Root and chord of each two-bar line (D minor, C major, D minor, C then D minor).</summary>
    private static readonly int[][] s_lineChords = [[38, 38], [36, 36], [38, 38], [36, 38]];

    private static (int, float)[] Line(int repeated, int[] run) =>
        [(repeated, 1), (repeated, 0.5f), (repeated, 0.5f), (repeated, 1), (repeated, 0.5f), (repeated, 0.5f),
         (run[0], 1), (run[1], 1), (run[2], 1), (run[3], 1)];

    private enum Voice { Concertina, Whistle, Break }

    private static float Hz(float midi) => 440f * MathF.Pow(2, (midi - 69) / 12f);

    public static float[] Render()
    {
        var rng = new Rng(4242);
        var o = Buffer(Length);
        Array.Resize(ref o, At(Length));
        float t = 0;
        var sections = new[] { (s_verse, Voice.Concertina), (s_chorus, Voice.Concertina), (s_chorus, Voice.Whistle), (s_verse, Voice.Break) };
        foreach (var (lines, voice) in sections)
        {
            for (int l = 0; l < lines.Length; l++)
            {
                var line = lines[l];
                float lt = t;
                if (voice == Voice.Break)
                {
                    // The concertina holds each bar's chord under the whistle's short notes.
                    for (int half = 0; half < 2; half++)
                    {
                        int root = s_lineChords[l][half] + 24;
                        foreach (int step in (ReadOnlySpan<int>)[0, root == 62 ? 3 : 4, 7])
                            Mix(o, Concertina(Hz(root + step), 4 * Beat * 0.95f), t + (half * 4 * Beat), 0.09f, wrap: true);
                    }
                }
                foreach (var (note, beats) in line)
                {
                    float dur = beats * Beat;
                    if (voice == Voice.Break)
                    {
                        Mix(o, Whistle(Hz(note + 12), MathF.Min(dur, Beat) * 0.55f, rng), lt, 0.24f, wrap: true);
                    }
                    else if (voice == Voice.Whistle)
                    {
                        Mix(o, Whistle(Hz(note + 12), dur * 0.95f, rng), lt, 0.22f, wrap: true);
                        Mix(o, Concertina(Hz(note - 3 - (note % 2)), dur * 0.9f), lt, 0.12f, wrap: true);
                    }
                    else
                    {
                        Mix(o, Concertina(Hz(note), dur * 0.9f), lt, 0.3f, wrap: true);
                    }
                    lt += dur;
                }
                t += 8 * Beat;
            }
        }
        Rhythm(o, rng);
        Room(o);
        return o;
    }

    /// <summary>Bass on one and three, strummed chords on two and four, kick, stomp and shaker.</summary>
    private static void Rhythm(float[] o, Rng rng)
    {
        for (int bar = 0; bar < Bars; bar++)
        {
            int line = bar / 2 % 4;
            int root = s_lineChords[line][bar % 2];
            bool minor = root == 38;
            float b0 = bar * 4 * Beat;
            Mix(o, Filter(Pluck(Hz(root), 1.2f, rng, 0.997f), FilterKind.LowPass, 700), b0, 0.6f, wrap: true);
            Mix(o, Filter(Pluck(Hz(root + 7 - 12), 1.2f, rng, 0.997f), FilterKind.LowPass, 700), b0 + (2 * Beat), 0.55f, wrap: true);
            int[] chord = [root + 12, root + 12 + (minor ? 3 : 4), root + 12 + 7, root + 24];
            foreach (int beat in new[] { 1, 3 })
            {
                for (int k = 0; k < chord.Length; k++)
                {
                    var s = Filter(Filter(Pluck(Hz(chord[k]), 0.5f, rng, 0.985f), FilterKind.HighPass, 180), FilterKind.LowPass, 3500);
                    Mix(o, s, b0 + (beat * Beat) + (k * 0.012f), 0.14f, wrap: true);
                }
                Mix(o, Filter(Noise(0.15f, rng, Perc(0.002f, 0.03f)), FilterKind.BandPass, 1400, 1.2f), b0 + (beat * Beat), 0.28f, wrap: true);
            }
            foreach (int beat in new[] { 0, 2 })
                Mix(o, Tone(0.3f, x => 48 + (70 * MathF.Exp(-x / 0.02f)), Perc(0.002f, 0.07f)), b0 + (beat * Beat), 0.6f, wrap: true);
            for (int e = 0; e < 8; e++)
                Mix(o, Filter(Noise(0.06f, rng, Perc(0.002f, 0.012f)), FilterKind.HighPass, 5000), b0 + (e * Beat / 2), e % 2 == 0 ? 0.1f : 0.06f, wrap: true);
        }
    }

    /// <summary>Two reed voices a few cents apart with an octave below, softened and breathing.</summary>
    private static float[] Concertina(float f, float dur)
    {
        var env = Gate(0.015f, dur, 0.06f);
        var a = Tone(dur, t => f * 1.0025f * (1 + (0.003f * MathF.Sin(t * 2 * MathF.PI * 5))), env, Wave.Saw);
        var b = Tone(dur, _ => f * 0.9975f, env, Wave.Saw, 0.3f);
        var c = Tone(dur, _ => f / 2, t => env(t) * 0.35f, Wave.Square);
        return Filter(Add(a, b, c), FilterKind.LowPass, 2400, 0.8f);
    }

    private static float[] Whistle(float f, float dur, Rng rng)
    {
        var env = Gate(0.03f, dur, 0.05f);
        var tone = Tone(dur, t => f * (1 + (0.006f * MathF.Sin(t * 2 * MathF.PI * 5.5f) * MathF.Min(1, t * 4))), env);
        var second = Tone(dur, _ => f * 2, t => env(t) * 0.12f);
        var breath = Filter(Noise(dur, rng, t => env(t) * 0.12f), FilterKind.BandPass, f, 4);
        return Add(tone, second, breath);
    }

    /// <summary>A small wooden room: two short echoes, laid on the ring too.</summary>
    private static void Room(float[] o)
    {
        var dry = (float[])o.Clone();
        Mix(o, dry, 0.083f, 0.16f, wrap: true);
        Mix(o, dry, 0.151f, 0.1f, wrap: true);
    }
}
