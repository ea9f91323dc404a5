using static BarrelDeck.AssetGen.Audio.Dsp;

namespace BarrelDeck.AssetGen.Audio;

/// <summary>The hero's voice: not words but a gruff pirate babble, the way many games voice their
/// characters while a bubble shows the line. The line's text only sets its rhythm and colour: each
/// vowel group becomes a pitched syllable, shaped by the formants of that vowel; the consonant
/// before it becomes a burst, a hiss, a hum or a rolled r. The source is a glottal pulse train with
/// a little jitter and breath; the mood gives the melody. Everything is computed here from a seed,
/// so a line renders the same bytes every run.</summary>
internal static class Gibberish
{
    private readonly record struct Formants(float F1, float F2, float F3);

    private enum Onset { None, Burst, Hiss, Hum, Roll, Breath }

    private readonly record struct Syllable(Onset Onset, Formants Vowel, Formants? Glide, bool WordStart, bool Stressed, bool LineEnd);

    // A low, chesty male voice: the usual vowel formants pulled down a little.
    private static Formants VowelOf(char v) => char.ToLowerInvariant(v) switch
    {
        'a' => new(680, 1080, 2350),
        'e' => new(500, 1650, 2400),
        'i' => new(310, 2000, 2700),
        'o' => new(520, 860, 2300),
        'u' => new(340, 800, 2200),
        _ => new(560, 1300, 2350),
    };

    private static Onset OnsetOf(string consonants)
    {
        if (consonants.Length == 0) return Onset.None;
        char c = char.ToLowerInvariant(consonants[^1]);
        return c switch
        {
            'r' => Onset.Roll,
            'h' when consonants.Length == 1 => Onset.Breath,
            's' or 'z' or 'f' or 'v' or 'x' or 'h' or 'j' => Onset.Hiss,
            'm' or 'n' or 'l' or 'w' or 'y' => Onset.Hum,
            _ => Onset.Burst,
        };
    }

    private static bool IsVowel(char c) => "aeiouyAEIOUY".Contains(c);

    /// <summary>The line's syllables: one per vowel group, with the consonants before it as its onset
    /// (a trailing "r" of a word rolls on its last vowel).</summary>
    private static List<Syllable> Syllables(string text)
    {
        var list = new List<Syllable>();
        var words = text.Split([' ', ',', '.', '!', '?', '\''], StringSplitOptions.RemoveEmptyEntries);
        for (int w = 0; w < words.Length; w++)
        {
            string word = words[w];
            int i = 0;
            bool first = true;
            while (i < word.Length)
            {
                int c0 = i;
                while (i < word.Length && !IsVowel(word[i])) i++;
                string onset = word[c0..i];
                if (i >= word.Length)
                {
                    // Consonants after the last vowel: a final r rolls, the rest close the syllable.
                    if (onset.Contains('r') && list.Count > 0 && !first) list[^1] = list[^1] with { Onset = list[^1].Onset == Onset.None ? Onset.Roll : list[^1].Onset };
                    break;
                }
                int v0 = i;
                while (i < word.Length && IsVowel(word[i])) i++;
                string vowels = word[v0..i];
                var glide = vowels.Length > 1 && char.ToLowerInvariant(vowels[^1]) != char.ToLowerInvariant(vowels[0]) ? VowelOf(vowels[^1]) : (Formants?)null;
                bool rolled = i < word.Length && char.ToLowerInvariant(word[i]) == 'r';
                list.Add(new Syllable(rolled && onset.Length == 0 ? Onset.Roll : OnsetOf(onset), VowelOf(vowels[0]), glide, first, first, false));
                first = false;
            }
        }
        if (list.Count == 0) list.Add(new Syllable(Onset.None, VowelOf('a'), null, true, true, false));
        list[^1] = list[^1] with { LineEnd = true };
        return list;
    }

    /// <summary>The melody: pitch (as a factor of the voice's own) over the line, 0 to 1.</summary>
    private static float Melody(Speech.Mood mood, float t, int syllable, Rng rng) => mood switch
    {
        Speech.Mood.Greeting => 1f + 0.25f * MathF.Sin(MathF.PI * t) + 0.12f * t,
        Speech.Mood.Growl => 0.92f - 0.1f * t,
        Speech.Mood.Agree => 1.05f + 0.15f * (1 - t),
        Speech.Mood.Gloom => 1.05f - 0.35f * t,
        Speech.Mood.Effort => syllable % 2 == 0 ? 0.95f : 1.3f,
        Speech.Mood.Laugh => 1.25f - 0.08f * syllable + 0.1f * rng.Next(),
        Speech.Mood.Pain => 1.35f - 0.45f * t,
        Speech.Mood.Dying => 1.15f - 0.5f * t,
        _ => 1.05f + 0.3f * t,
    };

    public static float[] Render(Speech.Line line, string text)
    {
        var rng = new Rng(Seed(line.Clip));
        var syllables = Syllables(text);
        float syllableSeconds = 1f / line.Pace;
        var plan = new List<(float Start, float Length, Syllable S, float Pitch)>();
        float at = 0.02f;
        for (int k = 0; k < syllables.Count; k++)
        {
            var s = syllables[k];
            if (s.WordStart && k > 0) at += syllableSeconds * 0.25f;
            float length = syllableSeconds * (s.LineEnd ? 1.9f : s.Stressed ? 1.1f : 0.85f) * rng.Range(0.9f, 1.1f);
            if (line.Mood == Speech.Mood.Laugh) length = syllableSeconds * 0.75f;
            float t = syllables.Count == 1 ? 0.5f : k / (float)(syllables.Count - 1);
            // Each syllable steps up or down a little from the melody, the stressed ones up.
            float wobble = MathF.Pow(2, rng.Range(-2.5f, 2.5f) / 12f) * (s.Stressed ? 1.06f : 1f);
            plan.Add((at, length, s, line.Pitch * Melody(line.Mood, t, k, rng) * wobble));
            at += length;
        }
        var o = Buffer(at + 0.25f);
        var voice = new Voice(rng, line.Mood is Speech.Mood.Gloom or Speech.Mood.Dying or Speech.Mood.Growl);
        for (int k = 0; k < plan.Count; k++)
        {
            var (start, length, s, pitch) = plan[k];
            float nextPitch = k + 1 < plan.Count ? plan[k + 1].Pitch : pitch * (line.Mood == Speech.Mood.Greeting ? 1.1f : 0.85f);
            voice.Sing(o, start, length, s, pitch, nextPitch);
        }
        for (int i = 0; i < o.Length; i++)
            o[i] = MathF.Tanh(o[i] * 1.6f) / 1.6f;
        return o;
    }

    private static uint Seed(string clip)
    {
        uint h = 2166136261;
        foreach (char c in clip)
            h = (h ^ c) * 16777619;
        return h;
    }

    /// <summary>The vocal tract: a pulse source through three formant resonators whose tuning glides
    /// from syllable to syllable.</summary>
    private sealed class Voice(Rng rng, bool fry)
    {
        /// <summary>Consonants sit well under the vowels, as in speech.</summary>
        private const float ConsonantLevel = 0.05f;

        private readonly Biquad[] _tract = [new(), new(), new()];
        private readonly Biquad _hiss = new();
        private readonly Biquad _hissTop = new();
        private readonly Biquad _tilt = new();
        private Formants _now = new(560, 1300, 2350);
        private double _phase;
        private int _period;

        public void Sing(float[] o, float start, float length, Syllable s, float pitch, float nextPitch)
        {
            int a = At(start), n = At(length);
            float onset = s.Onset switch { Onset.Burst => 0.03f, Onset.Hiss => 0.07f, Onset.Breath => 0.05f, Onset.Hum => 0.05f, _ => 0f };
            int voicedFrom = At(onset);
            _hiss.Set(FilterKind.HighPass, s.Onset == Onset.Hiss ? 3200 : 1200, 0.8f);
            _hissTop.Set(FilterKind.LowPass, s.Onset == Onset.Hiss ? 7500 : 5000, 0.7f);
            _tilt.Set(FilterKind.LowPass, 3200, 0.6f);
            for (int i = 0; i < n + At(0.03f) && a + i < o.Length; i++)
            {
                float t = i / Sr;
                float k = i / (float)n;
                // The consonant: noise for bursts, hisses and breaths, a closed-mouth hum for nasals.
                float consonant = 0;
                if (i < voicedFrom)
                {
                    float c = i / (float)Math.Max(1, voicedFrom);
                    float noise = _hissTop.Process(_hiss.Process(rng.Range(-1, 1)));
                    consonant = ConsonantLevel * s.Onset switch
                    {
                        Onset.Burst => noise * (c < 0.35f ? 1 - c / 0.35f : 0),
                        Onset.Hiss => noise * 0.5f * MathF.Sin(MathF.PI * c),
                        Onset.Breath => noise * 0.3f * MathF.Sin(MathF.PI * c),
                        _ => 0,
                    };
                }
                bool hum = s.Onset == Onset.Hum && i < voicedFrom;
                bool voiced = i >= voicedFrom || hum;

                // Formants glide to the vowel (and on to its second vowel), about 30 ms a step.
                var target = s.Glide is { } g && k > 0.5f ? g : s.Vowel;
                if (hum) target = new Formants(260, 1100, 2300);
                float glide = 1 - MathF.Exp(-1f / (0.03f * Sr));
                _now = new Formants(_now.F1 + (target.F1 - _now.F1) * glide, _now.F2 + (target.F2 - _now.F2) * glide, _now.F3 + (target.F3 - _now.F3) * glide);
                _tract[0].Set(FilterKind.BandPass, _now.F1, 6f);
                _tract[1].Set(FilterKind.BandPass, _now.F2, 9f);
                _tract[2].Set(FilterKind.BandPass, _now.F3, 12f);

                float f0 = pitch + (nextPitch - pitch) * MathF.Max(0, k - 0.6f) / 0.4f;
                if (s.Onset == Onset.Roll) f0 *= 1 + 0.04f * MathF.Sin(2 * MathF.PI * 28 * t);
                f0 *= 1 + 0.012f * rng.Range(-1, 1);
                double before = _phase;
                _phase += f0 / Sr;
                float pulse = 0;
                if (Math.Floor(_phase) != Math.Floor(before))
                {
                    _period++;
                    // A rough, creaky voice drops every other pulse a little (vocal fry).
                    pulse = fry && (_period & 1) == 1 ? 0.55f : 1f;
                    pulse *= rng.Range(0.9f, 1.1f);
                }
                float source = voiced ? pulse * 6f + 0.04f * rng.Range(-1, 1) : 0;
                float env = voiced ? Envelope(i - (hum ? 0 : voicedFrom), n - (hum ? 0 : voicedFrom)) : 0;
                if (s.Onset == Onset.Roll) env *= 0.75f + 0.25f * MathF.Sin(2 * MathF.PI * 26 * t);
                float tract = _tilt.Process(_tract[0].Process(source) + 0.55f * _tract[1].Process(source) + 0.25f * _tract[2].Process(source));
                o[a + i] += tract * env * (hum ? 0.5f : 1f) + consonant;
            }
        }

        /// <summary>Quick attack, held, a soft release past the syllable's end.</summary>
        private static float Envelope(int i, int n)
        {
            int attack = At(0.012f), release = At(0.03f);
            if (i < 0) return 0;
            if (i < attack) return i / (float)attack;
            if (i < n) return 1;
            return MathF.Max(0, 1 - (i - n) / (float)release);
        }
    }
}
