/*
 * Synthesizes clips by summing short layers of tones and noise into float buffers. All pairs each
 * clip name with a generator, and no samples are computed until a caller invokes it. Most
 * generators allocate a buffer of the clip's length and Mix layers into it at offsets in seconds,
 * and samples past the end are dropped unless wrapping is asked for. Clips that use randomness
 * create one Rng with a fixed seed and pass it through their layers, so adding, removing or
 * reordering a draw changes the noise of all later layers in that clip.
 */
using static BarrelDeck.AssetGen.Audio.Dsp;

namespace BarrelDeck.AssetGen.Audio;

/// <summary>The game's sound effects, one method each, keyed by clip name.</summary>
internal static class Effects
{
    /// <summary>Steps of the run loop: the offsets the sound player may start the loop at.</summary>
    public static readonly float[] RunSteps = [0f, 0.13f, 0.27f, 0.42f, 0.64f, 0.77f, 0.92f];

    /// <summary>
    /// Length in seconds of the ring that Run fills. The last step, at 0.92, leaves 0.08 s before
    /// the step at 0 comes round again, so changing this alters the rhythm at the join.
    /// </summary>
    public const float RunLength = 1f;

    /// <summary>
    /// Yields delegates rather than buffers, so listing the names costs no synthesis. Names are
    /// written out by hand, so renaming a method leaves its clip key unchanged.
    /// </summary>
    public static IEnumerable<(string Name, Func<float[]> Make)> All()
    {
        yield return ("barrel_crash", BarrelCrash);
        yield return ("dynamite", Dynamite);
        yield return ("man_scream", ManScream);
        yield return ("barrel_remove_row", BarrelRemoveRow);
        yield return ("run", Run);
        yield return ("jump", Jump);
        yield return ("Chest", Chest);
        yield return ("fart", Fart);
        yield return ("drinking", Drinking);
        yield return ("drinking_end", DrinkingEnd);
        yield return ("choking", Choking);
        yield return ("eat", Eat);
        yield return ("falling_barbell", FallingBarbell);
        yield return ("football", Football);
        yield return ("lighting", Lightning);
        for (int n = 1; n <= 10; n++)
        {
            // A for loop has one n shared by its closures. Without this copy, delegates invoked
            // after the loop ended would all see n as 11.
            int k = n;
            yield return ($"combo{n}", () => Combo(k));
        }
        yield return ("pistol_shot", PistolShot);
        yield return ("ui_click", UiClick);
        yield return ("ui_tick", UiTick);
        yield return ("freeze_start", FreezeStart);
        yield return ("freeze_end", FreezeEnd);
        yield return ("new_record", NewRecord);
    }

    /// <summary>A hollow knock of wood: band-passed noise ringing at <paramref name="freq"/>.</summary>
    private static float[] Knock(Rng rng, float freq, float decay, float q = 6)
    {
        // Six decay times let the level fall to about e^-6, or 0.25%, before the buffer ends, so
        // the cut is barely audible. A decay of 0.05 gives 0.3 s.
        var n = Noise(decay * 6, rng, Perc(0.001f, decay));
        // A higher q narrows the band and sounds more pitched: 420 Hz at q 6 passes roughly 70 Hz
        // of width. That discards much of the noise's energy, so mix gains above 1 are normal for
        // knocks.
        return Filter(n, FilterKind.BandPass, freq, q);
    }

    /// <summary>
    /// A low drum-like hit: a sine whose pitch drops quickly from one frequency to another while
    /// its level decays.
    /// </summary>
    private static float[] Thump(float from, float to, float decay)
    {
        float len = decay * 6;
        // The pitch settles twice as fast as the level, so the ear hears the drop first and then
        // the low note. Thump(160, 70, 0.08) starts at 160 Hz and is at 70 + 90 * e^-2, about 82
        // Hz, after 0.08 s.
        return Tone(len, t => to + ((from - to) * MathF.Exp(-t / (decay * 0.5f))), Perc(0.002f, decay));
    }

    /// <summary>
    /// Sparse random spikes that thin out and soften together. Density is the chance per sample at
    /// time zero, not a rate per second, so the number of spikes also scales with the sample rate.
    /// </summary>
    private static float[] Crackle(Rng rng, float seconds, float density, float decay)
    {
        var b = Buffer(seconds);
        for (int i = 0; i < b.Length; i++)
        {
            float t = i / Sr;
            // A second number is drawn only on a hit, so changing density or decay shifts the
            // random sequence for whatever uses this Rng next.
            if (rng.Next() < density * MathF.Exp(-t / decay))
                b[i] = ((rng.Next() * 2) - 1) * MathF.Exp(-t / decay);
        }
        return Filter(b, FilterKind.HighPass, 1500);
    }

    private static float[] BarrelCrash()
    {
        var rng = new Rng(101);
        var o = Buffer(1.1f);
        Mix(o, Thump(160, 70, 0.08f), 0, 0.9f);
        float[] knocks = [420, 610, 330, 780, 510];
        // Five knocks start 45 ms apart, the last at 0.18 s. Each decay is drawn before the
        // knock's own noise because arguments are evaluated first.
        for (int i = 0; i < knocks.Length; i++)
            Mix(o, Knock(rng, knocks[i], 0.05f + (rng.Next() * 0.04f)), i * 0.045f, 2.2f);
        Mix(o, Crackle(rng, 0.9f, 0.08f, 0.18f), 0.01f, 0.5f);
        Mix(o, Filter(Noise(0.6f, rng, Perc(0.001f, 0.09f)), FilterKind.LowPass, 1800), 0, 0.5f);
        return o;
    }

    private static float[] Dynamite()
    {
        var rng = new Rng(202);
        var o = Buffer(2.2f);
        // Falls from 140 Hz toward 30 Hz, passing about 70 Hz at 0.12 s. The level decays far more
        // slowly, so the deep rumble outlasts the sweep.
        Mix(o, Tone(2f, t => 30 + (110 * MathF.Exp(-t / 0.12f)), Perc(0.003f, 0.45f)), 0, 1f);
        Mix(o, Filter(Noise(2.2f, rng, Perc(0.002f, 0.5f)), FilterKind.LowPass, t => 200 + (4000 * MathF.Exp(-t / 0.15f))), 0, 1.4f);
        Mix(o, Crackle(rng, 1.6f, 0.05f, 0.4f), 0.02f, 0.5f);
        // Debris pattering down after the blast.
        for (int i = 0; i < 9; i++)
            Mix(o, Knock(rng, 500 + (rng.Next() * 700), 0.02f), 0.35f + (rng.Next() * 1.2f), 0.5f);
        return o;
    }

    /// <summary>A voice-like "aaah": a buzzing source through three vowel formants.</summary>
    private static float[] Vowel(float seconds, Func<float, float> pitch, Func<float, float> amp, float[] formants, Rng rng, float breath = 0.08f)
    {
        // A saw is rich in harmonics, which gives the formant filters something to pick out. The
        // sine factor adds a vibrato of 1.5% either way, 5.5 times a second.
        var src = Tone(seconds, t => pitch(t) * (1 + (0.015f * MathF.Sin(t * 2 * MathF.PI * 5.5f))), amp, Wave.Saw);
        var air = Noise(seconds, rng, t => amp(t) * breath);
        var mixed = Add(src, air);
        var o = new float[mixed.Length];
        // One gain per formant, strongest first. Passing more than three formants would index past
        // this array.
        float[] gains = [1f, 0.6f, 0.25f];
        for (int f = 0; f < formants.Length; f++)
        {
            // Filter writes into the buffer it is given, so each formant needs its own copy.
            // Otherwise the second band would be filtering the output of the first.
            var band = Filter((float[])mixed.Clone(), FilterKind.BandPass, formants[f], 5);
            for (int i = 0; i < o.Length; i++)
                o[i] += band[i] * gains[f];
        }
        return o;
    }

    private static float[] ManScream()
    {
        var rng = new Rng(303);
        // Pitch slides from 520 Hz to 520 - 220 * 1.3 = 234 Hz. The gate's length equals the
        // clip's, so the half-second release starts at 0.8 s and reaches silence at the end.
        return Vowel(1.3f, t => 520 - (220 * t), Gate(0.05f, 1.3f, 0.5f), [800, 1250, 2600], rng, 0.15f);
    }

    /// <summary>
    /// Crackle starts denser than in BarrelCrash but dies sooner, and just two knocks follow, the
    /// second lower than the first.
    /// </summary>
    private static float[] BarrelRemoveRow()
    {
        var rng = new Rng(404);
        var o = Buffer(0.8f);
        Mix(o, Thump(130, 60, 0.06f), 0, 0.8f);
        Mix(o, Filter(Noise(0.5f, rng, Perc(0.002f, 0.07f)), FilterKind.BandPass, 900, 1.2f), 0, 1.6f);
        Mix(o, Crackle(rng, 0.6f, 0.15f, 0.12f), 0, 0.7f);
        Mix(o, Knock(rng, 540, 0.04f), 0.03f, 1.6f);
        Mix(o, Knock(rng, 360, 0.05f), 0.09f, 1.4f);
        return o;
    }

    /// <summary>One second of footsteps on planks, laid round a ring so the end runs into the start.</summary>
    private static float[] Run()
    {
        var rng = new Rng(505);
        var o = Buffer(RunLength);
        for (int i = 0; i < RunSteps.Length; i++)
        {
            // Add sizes its result to the longer part, here the 0.21 s thump. The step at 0.92
            // therefore runs past one second, and wrapping lays its tail over the start of the
            // loop.
            var step = Add(Thump(150, 85, 0.035f), Scale(Knock(rng, 480 + (rng.Next() * 160), 0.025f, 4), _ => 1.4f));
            // The 4 ms delay puts each hit just after its RunSteps offset, so playback started
            // there catches the whole attack. Odd steps are quieter, like a lighter second foot.
            Mix(o, step, RunSteps[i] + 0.004f, i % 2 == 0 ? 1f : 0.8f, wrap: true);
            // True for steps 1 and 4, which puts a faint plank creak at 0.18 s and 0.69 s.
            if (i % 3 == 1)
                Mix(o, Filter(Tone(0.12f, t => 300 + (80 * t), Gate(0.03f, 0.12f, 0.06f, 0.05f), Wave.Saw), FilterKind.BandPass, 900, 3), RunSteps[i] + 0.05f, 1, wrap: true);
        }
        return o;
    }

    private static float[] Jump()
    {
        var rng = new Rng(606);
        var o = Buffer(0.45f);
        // Pitch rises in a straight line from 220 Hz to 740 Hz over the tone's 0.35 s.
        Mix(o, Tone(0.35f, t => 220 + (520 * t / 0.35f), Perc(0.005f, 0.12f), Wave.Triangle), 0, 0.8f);
        Mix(o, Filter(Noise(0.3f, rng, Gate(0.05f, 0.3f, 0.2f, 0.5f)), FilterKind.BandPass, t => 800 + (3000 * t), 1.5f), 0);
        Mix(o, Thump(120, 70, 0.03f), 0, 0.5f);
        return o;
    }

    private static float[] Chest()
    {
        var rng = new Rng(707);
        var o = Buffer(1.6f);
        // Creaking hinge: a rough tone whose pitch wanders.
        float jitter = 0;
        var creak = Tone(0.55f, t =>
        {
            // A leaky average turns white noise into slow drift. It keeps its state between calls,
            // so it relies on Tone asking for the frequency once per sample, in order.
            jitter = (0.98f * jitter) + (0.02f * ((rng.Next() * 2) - 1));
            return 330 + (160 * t) + (900 * jitter);
        }, Gate(0.04f, 0.55f, 0.1f, 0.6f), Wave.Saw);
        Mix(o, Filter(creak, FilterKind.BandPass, 1100, 2), 0, 1f);
        // The knock and thump land at 0.55 s, exactly when the creak ends, so the lid seems to hit
        // its stop.
        Mix(o, Knock(rng, 260, 0.06f), 0.55f, 2f);
        Mix(o, Thump(110, 60, 0.05f), 0.55f, 0.6f);
        // Gold glitter.
        float[] notes = [1568, 2093, 2637, 3136, 2349, 2794, 3520];
        for (int i = 0; i < notes.Length; i++)
        {
            float f = notes[i];
            Mix(o, Tone(0.5f, _ => f, Perc(0.002f, 0.12f)), 0.62f + (i * 0.07f), 0.22f);
            // A partial at 2.76 times the note is not a harmonic, which makes it sound metallic.
            // It fades faster than the note itself, as in a struck bell.
            Mix(o, Tone(0.5f, _ => f * 2.76f, Perc(0.002f, 0.05f)), 0.62f + (i * 0.07f), 0.06f);
        }
        return o;
    }

    private static float[] Fart()
    {
        var rng = new Rng(808);
        float wob = 0;
        // The frequency function draws from rng for each sample, so all of these draws come before
        // those of the noise layer below. The 23 Hz sine flutters the level between 0.4 and 1 of
        // the gate.
        var buzz = Tone(0.75f, t =>
        {
            wob = (0.995f * wob) + (0.005f * ((rng.Next() * 2) - 1));
            return 95 - (30 * t) + (400 * wob);
        }, t => Gate(0.02f, 0.75f, 0.2f)(t) * (0.7f + (0.3f * MathF.Sin(t * 2 * MathF.PI * 23))), Wave.Square);
        // The return value can be ignored because Filter changes buzz in place.
        Filter(buzz, FilterKind.LowPass, 700, 1.2f);
        return Add(buzz, Filter(Noise(0.75f, rng, Gate(0.02f, 0.75f, 0.2f, 0.15f)), FilterKind.LowPass, 400));
    }

    private static float[] Gulp(Rng rng, float pitch)
    {
        // The pitch climbs by a factor of 1.45 over 0.09 s, for example from 240 Hz to 348 Hz,
        // which gives the bubble its upward bend.
        var bubble = Tone(0.09f, t => pitch * (1 + (5 * t)), Perc(0.004f, 0.025f));
        var thump = Thump(90, 55, 0.02f);
        return Add(bubble, Scale(thump, _ => 0.5f), Filter(Noise(0.06f, rng, Perc(0.001f, 0.01f)), FilterKind.LowPass, 900));
    }

    private static float[] Drinking()
    {
        var rng = new Rng(909);
        var o = Buffer(2.9f);
        // Gulps come every 0.3 s from 0.12 s, each slightly late by a random amount so the rhythm
        // is not mechanical.
        for (int i = 0; i < 9; i++)
            Mix(o, Gulp(rng, 210 + (rng.Next() * 70)), 0.12f + (i * 0.3f) + (rng.Next() * 0.04f), 1f);
        // Liquid sloshing in the bottle under the gulps.
        Mix(o, Filter(Noise(2.9f, rng, Gate(0.2f, 2.9f, 0.3f, 0.1f)), FilterKind.BandPass, t => 500 + (200 * MathF.Sin(t * 7)), 3), 0);
        return o;
    }

    private static float[] DrinkingEnd()
    {
        var rng = new Rng(1010);
        var o = Buffer(1.3f);
        Mix(o, Gulp(rng, 240), 0);
        Mix(o, Tone(0.6f, _ => 880, Perc(0.002f, 0.15f)), 0.18f, 0.25f);
        Mix(o, Tone(0.6f, _ => 880 * 2.4f, Perc(0.002f, 0.06f)), 0.18f, 0.08f);
        // A satisfied "aah": breathy vowel sinking in pitch.
        Mix(o, Vowel(0.9f, t => 190 - (40 * t), Gate(0.08f, 0.9f, 0.5f, 0.6f), [750, 1150, 2500], rng, 0.5f), 0.35f, 1f);
        return o;
    }

    private static float[] Cough(Rng rng)
    {
        var burst = Filter(Noise(0.22f, rng, Perc(0.005f, 0.05f)), FilterKind.BandPass, 700, 1.4f);
        // The high breath value mixes much more air into the voice than a scream has, 0.6 against
        // 0.15, so it sounds hoarse.
        var voice = Vowel(0.18f, t => 180 - (60 * t), Perc(0.005f, 0.04f), [600, 1100, 2400], rng, 0.6f);
        return Add(burst, voice);
    }

    private static float[] Choking()
    {
        var rng = new Rng(1111);
        var o = Buffer(1.2f);
        // Start times in seconds. The coughs share one Rng, so their noise differs, and the last
        // comes after the longest gap and is softer.
        float[] at = [0, 0.22f, 0.4f, 0.7f];
        for (int i = 0; i < at.Length; i++)
            Mix(o, Cough(rng), at[i], i == 3 ? 0.7f : 1f);
        return o;
    }

    private static float[] Eat()
    {
        var rng = new Rng(1212);
        var o = Buffer(0.9f);
        for (int bite = 0; bite < 3; bite++)
        {
            // Bites start at 0, 0.26 and 0.52 s. Their longest layer lasts 0.18 s, so there is a
            // short silence between them.
            float t0 = bite * 0.26f;
            Mix(o, Crackle(rng, 0.18f, 0.35f, 0.05f), t0, 1f);
            Mix(o, Filter(Noise(0.15f, rng, Perc(0.003f, 0.04f)), FilterKind.BandPass, 1300, 1.5f), t0, 0.8f);
            Mix(o, Thump(120, 80, 0.02f), t0, 0.4f);
        }
        return o;
    }

    private static float[] FallingBarbell()
    {
        // A power of 0.25 drops the pitch two octaves at an even musical rate: 1900 Hz, 950 Hz
        // halfway, 475 Hz at the end. A linear fall would seem to speed up toward the end.
        var o = Tone(1.6f, t => 1900 * MathF.Pow(0.25f, t / 1.6f) * (1 + (0.01f * MathF.Sin(t * 2 * MathF.PI * 6))),
            Gate(0.15f, 1.6f, 0.15f), Wave.Sine);
        var h = Tone(1.6f, t => 3800 * MathF.Pow(0.25f, t / 1.6f), Gate(0.15f, 1.6f, 0.15f, 0.08f), Wave.Sine);
        return Add(o, h);
    }

    private static float[] Football()
    {
        var rng = new Rng(1313);
        var o = Buffer(0.5f);
        Mix(o, Thump(170, 70, 0.05f), 0, 1f);
        Mix(o, Filter(Noise(0.08f, rng, Perc(0.0005f, 0.008f)), FilterKind.BandPass, 1600, 1.2f), 0, 1.4f);
        Mix(o, Tone(0.3f, _ => 420, Perc(0.001f, 0.03f), Wave.Triangle), 0, 0.2f);
        return o;
    }

    /// <summary>A strike with a shape: a short crack that is bright but not the whole band, the body
    /// of the blast (a low boom and a mid-low roar), then thunder rolling away in a long low tail
    /// that swells and fades in uneven waves.</summary>
    private static float[] Lightning()
    {
        var rng = new Rng(1414);
        var o = Buffer(3.4f);
        // The crack: 40 ms of noise in the 1.5–5 kHz band, ripped into a few fast bursts.
        var crack = Noise(0.09f, rng, Perc(0.0008f, 0.025f));
        float gate = 1;
        for (int i = 0; i < crack.Length; i++)
        {
            // Picks a new level every 220 samples and holds it, so the crack breaks into uneven
            // bursts instead of one smooth decay.
            if (i % 220 == 0)
                gate = 0.35f + (0.65f * rng.Next());
            crack[i] *= gate;
        }
        Mix(o, Filter(Filter(crack, FilterKind.HighPass, 1500), FilterKind.LowPass, 5000), 0, 1.1f);
        // The body: a falling boom and a roar of mid-low noise closing down over 0.4 s.
        Mix(o, Thump(95, 38, 0.16f), 0.01f, 1.5f);
        var body = Noise(0.7f, rng, t => t < 0.015f ? t / 0.015f : MathF.Exp(-(t - 0.015f) / 0.18f));
        Mix(o, Filter(body, FilterKind.LowPass, t => 200 + (1400 * MathF.Exp(-t / 0.12f))), 0.005f, 2.2f);
        // The tail: thunder rolling away, three uneven swells under a cutoff that sinks.
        float[] rolls = [0.25f, 0.85f, 1.6f];
        // The level rises over 0.15 s and then decays, while three bell-shaped bumps lift it from
        // a 0.45 floor to about 1. The tail is mixed in at 0.12 s, so the swells peak near 0.37,
        // 0.97 and 1.72 s of the clip.
        var tail = Noise(3.2f, rng, t =>
        {
            float level = MathF.Min(1, t / 0.15f) * MathF.Exp(-t / 1.1f);
            float swell = 0.45f;
            foreach (float at in rolls)
                swell += 0.55f * MathF.Exp(-MathF.Pow((t - at) / 0.22f, 2));
            return level * swell;
        });
        // The first cutoff sinks from 480 Hz toward 60 Hz and the second filter steepens the
        // roll-off above 700 Hz. So little of the noise survives that a gain of 5.5 is used to
        // make it heard.
        Mix(o, Filter(Filter(tail, FilterKind.LowPass, t => 60 + (420 * MathF.Exp(-t / 1.0f))), FilterKind.LowPass, 700), 0.12f, 5.5f);
        return o;
    }

    /// <summary>A wooden click for the interface: a tight knock with a soft tick on top.</summary>
    private static float[] UiClick()
    {
        var rng = new Rng(1717);
        // The longest layer lasts 0.072 s, so the rest of the buffer stays silent.
        var o = Buffer(0.2f);
        Mix(o, Knock(rng, 1250, 0.012f, 5), 0, 1f);
        Mix(o, Tone(0.05f, _ => 2350, Perc(0.0005f, 0.006f), Wave.Triangle), 0, 0.35f);
        return o;
    }

    /// <summary>A slider's tick: smaller and higher than the click.</summary>
    private static float[] UiTick()
    {
        var rng = new Rng(1718);
        var o = Buffer(0.2f);
        Mix(o, Knock(rng, 2600, 0.005f, 7), 0, 1f);
        Mix(o, Tone(0.03f, _ => 3300, Perc(0.0003f, 0.004f)), 0, 0.3f);
        return o;
    }

    /// <summary>Time freezing: an airy whoosh rising into glassy bells that climb and shimmer.</summary>
    private static float[] FreezeStart()
    {
        var rng = new Rng(1819);
        var o = Buffer(1.5f);
        // Max holds the exponential at 1 until 0.35 s, so the rise is purely linear and the fall
        // begins only at its peak.
        var air = Noise(0.9f, rng, t => MathF.Min(1, t / 0.35f) * MathF.Exp(-MathF.Max(0, t - 0.35f) / 0.15f));
        Mix(o, Filter(air, FilterKind.BandPass, t => 900 + (5000 * t), 2), 0, 0.9f);
        float[] notes = [0, 7, 12, 16, 19, 24];
        for (int i = 0; i < notes.Length; i++)
        {
            // Notes are semitones above 880 Hz, and 12 of them double the frequency, so the last
            // note, 24, is 3520 Hz.
            float f = 880 * MathF.Pow(2, notes[i] / 12f);
            Mix(o, Tone(1f, t => f * (1 + (0.004f * MathF.Sin(t * 40))), Perc(0.003f, 0.3f)), 0.18f + (i * 0.07f), 0.3f);
            Mix(o, Tone(0.6f, _ => f * 2.76f, Perc(0.002f, 0.08f)), 0.18f + (i * 0.07f), 0.08f);
        }
        return o;
    }

    /// <summary>Time thawing: the bells falling back, a drip, and the air let out.</summary>
    private static float[] FreezeEnd()
    {
        var rng = new Rng(1820);
        var o = Buffer(1.2f);
        float[] notes = [24, 19, 16, 12, 7];
        for (int i = 0; i < notes.Length; i++)
        {
            float f = 880 * MathF.Pow(2, notes[i] / 12f);
            Mix(o, Tone(0.8f, _ => f, Perc(0.003f, 0.2f)), i * 0.07f, 0.3f);
        }
        Mix(o, Tone(0.12f, t => 1400 + (2400 * t / 0.12f), Perc(0.001f, 0.03f)), 0.45f, 0.5f);
        var air = Noise(0.7f, rng, t => MathF.Exp(-t / 0.25f));
        // The 400 is added outside the exponential and acts as a floor: the band falls from 4400
        // Hz toward 400 Hz and never below it.
        Mix(o, Filter(air, FilterKind.BandPass, t => 4000 * MathF.Exp(-t / 0.3f) + 400, 1.5f), 0.35f, 0.7f);
        return o;
    }

    /// <summary>A new best score: a short fanfare (up the major chord to a held top note) on a bright
    /// reed with a bell over it, and a sparkle.</summary>
    private static float[] NewRecord()
    {
        var rng = new Rng(1921);
        var o = Buffer(1.7f);
        (float Semis, float At, float Len)[] notes = [(0, 0, 0.12f), (4, 0.12f, 0.12f), (7, 0.24f, 0.12f), (12, 0.36f, 0.9f)];
        foreach (var (semis, at, len) in notes)
        {
            float f = 523.25f * MathF.Pow(2, semis / 12f);
            // The reed buffer is 0.1 s longer than the gate, so its release finishes before the
            // samples run out. Vibrato reaches full depth only after 0.25 s, so the short notes
            // stay steadier than the held one.
            var reed = Tone(len + 0.1f, t => f * (1 + (0.006f * MathF.Sin(t * 33) * MathF.Min(1, t * 4))), Gate(0.01f, len, 0.08f), Wave.Saw);
            Mix(o, Filter(reed, FilterKind.LowPass, 3200), at, 0.35f);
            Mix(o, Tone(len + 0.5f, _ => f * 2, Perc(0.002f, 0.25f)), at, 0.25f);
        }
        // Joins the held top note at 0.36 s, an octave below the first note, to give the final
        // chord a bass.
        Mix(o, Tone(1.2f, _ => 523.25f * 0.5f, Gate(0.02f, 1f, 0.2f), Wave.Triangle), 0.36f, 0.35f);
        Mix(o, Filter(Noise(0.8f, rng, Perc(0.01f, 0.2f)), FilterKind.HighPass, 7000), 0.36f, 0.25f);
        return o;
    }

    /// <summary>A bright chime; each step of the combo starts two semitones higher.</summary>
    private static float[] Combo(int n)
    {
        // The seed depends on n, so each chime has its own noise yet comes out the same on every
        // run.
        var rng = new Rng((uint)(1500 + n));
        // Dividing by 12f keeps the fraction. Step 1 starts at 523.25 Hz, and step 10 is 18
        // semitones up, at about 1480 Hz.
        float root = 523.25f * MathF.Pow(2, (n - 1) * 2 / 12f);
        var o = Buffer(0.9f);
        float[] steps = [0, 4, 7, 12];
        for (int i = 0; i < steps.Length; i++)
        {
            float f = root * MathF.Pow(2, steps[i] / 12f);
            float t0 = i * 0.06f;
            Mix(o, Tone(0.7f, _ => f, Perc(0.002f, 0.18f)), t0, 0.5f);
            Mix(o, Tone(0.7f, _ => f * 2, Perc(0.002f, 0.08f)), t0, 0.18f);
            Mix(o, Tone(0.7f, _ => f * 3.01f, Perc(0.002f, 0.04f)), t0, 0.08f);
        }
        Mix(o, Filter(Noise(0.4f, rng, Perc(0.01f, 0.1f)), FilterKind.HighPass, 6000), 0, 0.15f);
        return o;
    }

    private static float[] PistolShot()
    {
        var rng = new Rng(1616);
        var o = Buffer(0.8f);
        Mix(o, Filter(Noise(0.1f, rng, Perc(0.0003f, 0.012f)), FilterKind.HighPass, 1200), 0, 1.6f);
        // The cutoff drops from 2650 Hz toward 150 Hz with a 0.05 s time constant, faster than the
        // level fades, so the bright blast turns into a dull tail.
        Mix(o, Filter(Noise(0.8f, rng, Perc(0.001f, 0.12f)), FilterKind.LowPass, t => 150 + (2500 * MathF.Exp(-t / 0.05f))), 0, 1.4f);
        Mix(o, Thump(140, 50, 0.06f), 0, 0.8f);
        return o;
    }
}
