using System.Reflection;
using BarrelDeck.Platform;
using BarrelDeck.Platform.Desktop;

namespace BarrelDeck.AudioDevice.Tests;

/// <summary>Plays a square wave held at the mixer's ceiling for a few seconds while the "game" holds
/// the mixer again and again for longer than the device's queue lasts (as a game thread descheduled
/// on a loaded machine while it starts a sound does), so the device runs dry and starts again many
/// times; prints "underruns N" at the end.</summary>
internal static class LoudProbe
{
    public static int Run()
    {
        var log = new Log().AddSink(new ConsoleLogSink(), LogLevel.Info);
        var clock = new GameClock();
        var scene = new Scene("loud probe", clock, new GameRandom(1), log);
        var engine = DesktopAudio.Install(scene);
        var samples = new float[48_000];
        for (int i = 0; i < samples.Length; i++) samples[i] = (i / 104) % 2 == 0 ? 1f : -1f;
        var source = scene.CreateObject("Speaker").AddComponent<AudioSource>();
        source.Clip = new AudioClip("square", 48_000, samples);
        source.Loop = true;
        var loop = new GameLoop(scene);
        scene.Load();
        source.Play();
        var mixLock = typeof(AudioEngine).GetProperty("MixLock", BindingFlags.NonPublic | BindingFlags.Instance)!.GetValue(engine)!;
        var random = new Random(3);
        var since = System.Diagnostics.Stopwatch.StartNew();
        double last = 0, nextHold = 0.5;
        while (since.Elapsed.TotalSeconds < 8)
        {
            double now = since.Elapsed.TotalSeconds;
            loop.RunFrame(now - last);
            last = now;
            if (now > nextHold)
            {
                lock (mixLock) Thread.Sleep(random.Next(60, 150));
                nextHold = now + 0.15 + random.NextDouble() * 0.15;
            }
            Thread.Sleep(16);
        }
        Console.WriteLine($"underruns {engine.Underruns}");
        engine.Dispose();
        return 0;
    }
}
