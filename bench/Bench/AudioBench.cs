/*
 * Measures audio work in three settings and prints a line or table for each. Run goes through them
 * in turn: Mixer renders blocks directly, Headless steps a whole scene, and Device runs a paced
 * loop through StalledFrames, which first has OpensDevice probe for hardware. The scenes all get
 * their sources from AddSources, the first two by way of Playing. Byte counts are differences of
 * the current thread's allocation counter, so allocations on other threads are left out.
 */
using System.Diagnostics;
using BarrelDeck.Platform;
using BarrelDeck.Platform.Desktop;
using BarrelDeck.Platform.Headless;
using Microsoft.Xna.Framework.Audio;
using AudioEngine = BarrelDeck.Platform.AudioEngine;

namespace BarrelDeck.Bench;

/// <summary>What sound costs: the mixer per 20 ms block (time and bytes allocated) for a growing
/// number of voices, the headless frame loop with sources playing, and, when a sound device opens
/// (ALSOFT_DRIVERS=null gives a silent one), the device fed in real time while the frame loop stalls.</summary>
internal static class AudioBench
{
    /// <summary>
    /// A fiftieth of the sample rate is 20 ms: 48,000 / 50 = 960 samples.
    /// </summary>
    private const int BlockFrames = AudioEngine.DefaultSampleRate / 50;

    public static void Run()
    {
        Mixer();
        Headless();
        Device();
    }

    private static void Mixer()
    {
        Console.WriteLine("   mixer, one 20 ms block at 48 kHz (clips 22050 Hz, pitches 0.5..2, all looping)");
        Console.WriteLine($"   {"voices",6} {"ns/block",10} {"bytes/block",12}");
        // Each voice count gets a scene of its own, so no voices carry over from the row before.
        foreach (int voices in new[] { 2, 8, 16, 32, 64 })
        {
            // With looping on throughout, no voice runs out during the 20,000 blocks and the load
            // stays constant.
            var (runner, engine) = Playing(voices, loopAll: true);
            var block = new float[BlockFrames];
            // Warm up long enough for the optimising compiler to take over.
            for (var warm = Stopwatch.StartNew(); warm.ElapsedMilliseconds < 400;) engine.Mixer.Render(block);
            const int Blocks = 20_000;
            long bytes = GC.GetAllocatedBytesForCurrentThread();
            var sw = Stopwatch.StartNew();
            for (int i = 0; i < Blocks; i++) engine.Mixer.Render(block);
            sw.Stop();
            bytes = GC.GetAllocatedBytesForCurrentThread() - bytes;
            // The first column is the mixer's own count after the run, not the number asked for,
            // so a voice that is not sounding shows up here.
            Console.WriteLine($"   {engine.Mixer.SoundingVoices,6} {sw.Elapsed.TotalNanoseconds / Blocks,10:F0} {bytes / (double)Blocks,12:F2}");
            // Keeps the runner reachable until the measurement is over, since nothing else below
            // uses it.
            GC.KeepAlive(runner);
        }
    }

    private static void Headless()
    {
        // Only the even-numbered sources loop here; the others play their clip once and end early
        // in the 10,000 frames.
        var (runner, _) = Playing(24);
        runner.Step(10);
        long bytes = GC.GetAllocatedBytesForCurrentThread();
        var sw = Stopwatch.StartNew();
        runner.Step(10_000);
        sw.Stop();
        bytes = GC.GetAllocatedBytesForCurrentThread() - bytes;
        Console.WriteLine($"   headless: 10,000 frames with 24 sources in {sw.Elapsed.TotalMilliseconds:F1} ms, {bytes / 10_000.0:F1} bytes/frame");
    }

    private static void Device()
    {
        if (StalledFrames(seconds: 5) is not { } r)
        {
            Console.WriteLine("   device: none opened (ALSOFT_DRIVERS=null gives a silent one); skipped");
            return;
        }
        Console.WriteLine($"   device: {r.Frames} frames, 16 sources, a 100 ms frame every second: {r.Bytes:F1} bytes per frame, worst frame {r.WorstMs:F0} ms, {r.Underruns} underruns");
    }

    public readonly record struct Stalled(long Frames, double Bytes, double WorstMs, long Underruns);

    /// <summary>Runs a frame loop at 60 a second for <paramref name="seconds"/> with 16 sources sounding
    /// through the sound device, one frame in every 60 taking 100 ms, and counts the device's underruns.
    /// Null when no device opens.</summary>
    public static Stalled? StalledFrames(double seconds)
    {
        // The probe comes before the scene is built, so a machine without a device costs nothing
        // more and returns null.
        if (!OpensDevice()) return null;
        var scene = new Scene("bench", new GameClock(), new GameRandom(1), new Log().AddSink(new ConsoleLogSink(), LogLevel.Warning));
        var opening = Stopwatch.StartNew();
        using var engine = DesktopAudio.Install(scene);
        Console.WriteLine($"   device opened and its queue filled in {opening.Elapsed.TotalMilliseconds:F1} ms");
        AddSources(scene, 16);
        scene.Load();
        var loop = new GameLoop(scene);
        var sw = Stopwatch.StartNew();
        double last = 0;
        long frames = 0, bytes = 0, worst = 0;
        while (sw.Elapsed.TotalSeconds < seconds)
        {
            double now = sw.Elapsed.TotalSeconds;
            long before = GC.GetAllocatedBytesForCurrentThread();
            long t0 = Stopwatch.GetTimestamp();
            // The step is the real time since the previous frame began, so a 100 ms stall reaches
            // the scene as a long step in the following frame.
            loop.RunFrame(now - last);
            // Frames 59, 119, 179 and so on stall. The sleep falls inside the timed span, so the
            // worst frame includes it.
            if (frames % 60 == 59) Thread.Sleep(100);
            worst = Math.Max(worst, Stopwatch.GetTimestamp() - t0);
            // Frames 0 to 60 are left out as warm-up, which leaves frames - 61 counted: 300 frames
            // give 239. The divisor in the result must match this test.
            if (frames > 60) bytes += GC.GetAllocatedBytesForCurrentThread() - before;
            last = now;
            frames++;
            // Sleeps until the next frame is due, counted from the start of the loop and not from
            // the last frame. After a stall the difference is negative, so it sleeps 0 ms and runs
            // frames back to back until it has caught up.
            Thread.Sleep(Math.Max(0, (int)((frames / 60.0 - sw.Elapsed.TotalSeconds) * 1000)));
        }
        return new Stalled(frames, bytes / (double)Math.Max(1, frames - 61), worst * 1e3 / Stopwatch.Frequency, engine.Underruns);
    }

    private static bool OpensDevice()
    {
        try
        {
            // Creating the instance is the test itself: it throws NoAudioHardwareException when
            // there is no device. The probe is disposed on return, before the real engine is
            // installed.
            using var probe = new DynamicSoundEffectInstance(AudioEngine.DefaultSampleRate, AudioChannels.Mono);
            return true;
        }
        catch (NoAudioHardwareException) { return false; }
    }

    private static (SceneRunner, AudioEngine) Playing(int voices, bool loopAll = false)
    {
        var runner = new SceneRunner(scene => AddSources(scene, voices, loopAll));
        // One step lets the sources that play on start begin before the caller measures.
        runner.Step();
        return (runner, runner.Scene.RequireService<AudioEngine>());
    }

    private static void AddSources(Scene scene, int voices, bool loopAll = false)
    {
        var rng = new GameRandom(3);
        // Two seconds of noise at 22,050 Hz; the fixed seed gives the same samples in each run.
        var samples = new float[22050 * 2];
        for (int i = 0; i < samples.Length; i++) samples[i] = rng.Range(-0.5f, 0.5f);
        var clip = new AudioClip("noise", 22050, samples);
        var o = scene.CreateObject("Speakers");
        for (int v = 0; v < voices; v++)
        {
            var s = o.AddComponent<AudioSource>();
            s.Clip = clip;
            s.Loop = loopAll || v % 2 == 0;
            // Spreads the pitches evenly from 0.5 to 2: with 16 voices the step is 0.1. The Max
            // avoids dividing by zero for a single voice.
            s.Pitch = 0.5f + 1.5f * v / Math.Max(1, voices - 1);
            // Samples lie within ±0.5, so at 1/voices each the plain sum stays within ±0.5 however
            // many play.
            s.Volume = 1f / voices;
            s.PlayOnStart = true;
        }
    }
}
