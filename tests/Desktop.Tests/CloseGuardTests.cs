/*
 * Runs CloseGuard once with a 50 ms limit left to expire and once with a 5 s limit disposed in
 * time. An event takes the place of ending the process, so the test can watch for it.
 */
using BarrelDeck.Platform;
using BarrelDeck.Platform.Desktop;

namespace BarrelDeck.Desktop.Tests;

public sealed class CloseGuardTests
{
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void AStuckTeardownEndsTheGameWithOneLineAndAFinishedOneDoesNot(bool stuck)
    {
        var lines = new MemoryLogSink();
        var log = new Log().AddSink(lines, LogLevel.Debug);
        using var ended = new ManualResetEventSlim();
        var guard = new CloseGuard(log, TimeSpan.FromMilliseconds(stuck ? 50 : 5_000), ended.Set);
        if (stuck)
        {
            Assert.True(ended.Wait(TimeSpan.FromSeconds(60)), "a stuck teardown was never ended");
            Assert.True(lines.Contains(LogLines.CloseStuck), "no line says the close was stuck");
        }
        else
        {
            guard.Dispose();
            // Six seconds outlasts the 5 s limit, so a countdown still running after Dispose would
            // be caught.
            Assert.False(ended.Wait(TimeSpan.FromSeconds(6)), "a teardown that finished in time still ended the game");
            Assert.False(lines.Contains(LogLines.CloseStuck), "a close in time was called stuck");
        }
        guard.Dispose();
    }
}
