using System.Diagnostics;
using BarrelDeck.Platform;
using BarrelDeck.Platform.Desktop;
using BarrelDeck.Platform.Headless;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Audio;
using AudioEngine = BarrelDeck.Platform.AudioEngine;

namespace BarrelDeck.Bench;

/// <summary>What sound costs: the mixer per 20 ms block (time and bytes allocated) for a growing
/// number of voices, the headless frame loop with sources playing, and, when a sound device opens
/// (ALSOFT_DRIVERS=null gives a silent one), the desktop feed in real time and what MonoGame itself
/// allocates on that path.</summary>
internal static class AudioBench
{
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
        foreach (int voices in new[] { 2, 8, 16, 32, 64 })
        {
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
            Console.WriteLine($"   {engine.Mixer.SoundingVoices,6} {sw.Elapsed.TotalNanoseconds / Blocks,10:F0} {bytes / (double)Blocks,12:F2}");
            GC.KeepAlive(runner);
        }
    }

    private static void Headless()
    {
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
        if (!OpensDevice())
        {
            Console.WriteLine("   device: none opened (ALSOFT_DRIVERS=null gives a silent one); skipped");
            return;
        }
        var scene = new Scene("bench", new GameClock(), new GameRandom(1), new Log().AddSink(new ConsoleLogSink()));
        using var engine = DesktopAudio.Install(scene);
        AddSources(scene, 16);
        scene.Load();
        var loop = new GameLoop(scene);
        var sw = Stopwatch.StartNew();
        double last = 0;
        long frames = 0, bytes = 0, worst = 0;
        while (sw.Elapsed.TotalSeconds < 5)
        {
            double now = sw.Elapsed.TotalSeconds;
            long before = GC.GetAllocatedBytesForCurrentThread();
            long t0 = Stopwatch.GetTimestamp();
            loop.RunFrame(now - last);
            worst = Math.Max(worst, Stopwatch.GetTimestamp() - t0);
            if (frames > 60) bytes += GC.GetAllocatedBytesForCurrentThread() - before;
            last = now;
            frames++;
            Thread.Sleep(Math.Max(0, (int)((frames / 60.0 - sw.Elapsed.TotalSeconds) * 1000)));
        }
        double blocks = (frames - 61) / 60.0 * 50;
        Console.WriteLine($"   device: {frames} frames, 16 sources, {bytes / blocks:F1} bytes per 20 ms block fed, worst frame {worst * 1e3 / Stopwatch.Frequency:F2} ms, {engine.Underruns} underruns");

        // What MonoGame itself allocates on that path: per submitted buffer and per dispatcher update.
        using var instance = new DynamicSoundEffectInstance(AudioEngine.DefaultSampleRate, AudioChannels.Mono);
        instance.Play();
        var pcm = new byte[BlockFrames * 2];
        long submit = 0, update = 0;
        for (int i = 0; i < 400; i++)
        {
            long b0 = GC.GetAllocatedBytesForCurrentThread();
            instance.SubmitBuffer(pcm, 0, pcm.Length);
            long b1 = GC.GetAllocatedBytesForCurrentThread();
            FrameworkDispatcher.Update();
            long b2 = GC.GetAllocatedBytesForCurrentThread();
            if (i >= 100) { submit += b1 - b0; update += b2 - b1; }
            if (instance.PendingBufferCount > 3) Thread.Sleep(20);
        }
        Console.WriteLine($"   MonoGame alone: {submit / 300.0:F1} bytes per SubmitBuffer, {update / 300.0:F1} bytes per FrameworkDispatcher.Update");
    }

    private static bool OpensDevice()
    {
        try
        {
            using var probe = new DynamicSoundEffectInstance(AudioEngine.DefaultSampleRate, AudioChannels.Mono);
            return true;
        }
        catch (NoAudioHardwareException) { return false; }
    }

    private static (SceneRunner, AudioEngine) Playing(int voices, bool loopAll = false)
    {
        var runner = new SceneRunner(scene => AddSources(scene, voices, loopAll));
        runner.Step();
        return (runner, runner.Scene.RequireService<AudioEngine>());
    }

    private static void AddSources(Scene scene, int voices, bool loopAll = false)
    {
        var rng = new GameRandom(3);
        var samples = new float[22050 * 2];
        for (int i = 0; i < samples.Length; i++) samples[i] = rng.Range(-0.5f, 0.5f);
        var clip = new AudioClip("noise", 22050, samples);
        var o = scene.CreateObject("Speakers");
        for (int v = 0; v < voices; v++)
        {
            var s = o.AddComponent<AudioSource>();
            s.Clip = clip;
            s.Loop = loopAll || v % 2 == 0;
            s.Pitch = 0.5f + 1.5f * v / Math.Max(1, voices - 1);
            s.Volume = 1f / voices;
            s.PlayOnStart = true;
        }
    }
}
