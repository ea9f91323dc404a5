/*
 * Drives the real audio backend from a timed script and reports the times on standard output. Run
 * installs the audio, creates one source per sound, then runs a frame loop for six seconds that
 * fires due steps, advances the game and sleeps out the frame. Tone and ToneSamples synthesise the
 * clips, so each sound can be recognised by its frequency and length.
 */
using System.Diagnostics;
using System.Globalization;
using BarrelDeck.Platform;
using BarrelDeck.Platform.Desktop;

namespace BarrelDeck.AudioDevice.Tests;

/// <summary>Plays a fixed script of sounds through the desktop backend in real time at 60 frames a
/// second and prints when each step happened, in seconds since the device was opened:
/// "step NAME SECONDS", and at the end "underruns N", the times the device ran dry because a frame
/// came too late. Each step shows one feature in the recording.</summary>
internal static class SoundProbe
{
    public const int ClipRate = 22050;

    public static int Run()
    {
        var log = new Log().AddSink(new ConsoleLogSink(), LogLevel.Info);
        var clock = new GameClock();
        var scene = new Scene("probe", clock, new GameRandom(1), log);
        var engine = DesktopAudio.Install(scene);
        // Started right after the audio is installed, so that printed times count from the opening
        // of the device.
        var sinceOpen = Stopwatch.StartNew();

        var speaker = scene.CreateObject("Speaker");
        // Each sound gets its own source, so one can be stopped, pitched or seeked without
        // touching the rest.
        AudioSource Source(AudioClip clip)
        {
            var s = speaker.AddComponent<AudioSource>();
            s.Clip = clip;
            return s;
        }
        var loop = Source(Tone(440, 0.2));
        loop.Loop = true;
        var pitched = Source(Tone(440, 1.0));
        pitched.Pitch = 2;
        var paused = Source(Tone(440, 1.0));
        var seeked = Source(new AudioClip("two-part", ClipRate, [.. ToneSamples(440, 0.5), .. ToneSamples(660, 0.5)]));
        var delayed = Source(Tone(550, 0.3));

        // Must stay sorted by time, as the loop only looks at the next entry. The gaps let each
        // sound end before another starts: the paused clip plays 0.3 s, resumes at 2.80 and ends
        // near 3.50, before the seek at 3.80. The time scale drops to 0 before PlayDelayed, so the
        // delay is requested in frozen time.
        var script = new (double At, string Name, Action Do)[]
        {
            (0.30, "loop-start", loop.Play),
            (0.90, "loop-stop", loop.Stop),
            (1.20, "pitch-start", pitched.Play),
            (2.00, "pause-source-start", paused.Play),
            (2.30, "pause-all", () => engine.Paused = true),
            (2.80, "resume-all", () => engine.Paused = false),
            (3.80, "seek-start", () => { seeked.Time = 0.5f; seeked.Play(); }),
            (4.50, "freeze-and-delay", () => { clock.TimeScale = 0; delayed.PlayDelayed(0.2f); }),
            (5.00, "unfreeze", () => clock.TimeScale = 1),
        };

        var loopRunner = new GameLoop(scene);
        scene.Load();
        int next = 0;
        double last = sinceOpen.Elapsed.TotalSeconds;
        while (sinceOpen.Elapsed.TotalSeconds < 6.0)
        {
            double now = sinceOpen.Elapsed.TotalSeconds;
            // A late frame may find several steps due and runs them all, in order, before the
            // frame itself.
            while (next < script.Length && now >= script[next].At)
            {
                script[next].Do();
                // Prints the time after the action ran, not the scheduled one, so lateness does
                // not distort comparisons with the recording.
                Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"step {script[next].Name} {sinceOpen.Elapsed.TotalSeconds:F4}"));
                next++;
            }
            loopRunner.RunFrame(now - last);
            last = now;
            // Sleeps only for what is left of the frame's 1/60 s; an overlong frame goes straight
            // on.
            double wait = 1.0 / 60 - (sinceOpen.Elapsed.TotalSeconds - now);
            if (wait > 0) Thread.Sleep(TimeSpan.FromSeconds(wait));
        }
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"underruns {engine.Underruns}"));
        engine.Dispose();
        return 0;
    }

    public static AudioClip Tone(double hz, double seconds) => new($"tone{hz}", ClipRate, ToneSamples(hz, seconds));

    private static float[] ToneSamples(double hz, double seconds)
    {
        // At 0.2 s this gives 4410 samples, exactly 88 cycles of 440 Hz, so the looped tone
        // repeats without a step.
        var samples = new float[(int)(seconds * ClipRate)];
        for (int i = 0; i < samples.Length; i++) samples[i] = 0.5f * (float)Math.Sin(2 * Math.PI * hz * i / ClipRate);
        return samples;
    }
}
