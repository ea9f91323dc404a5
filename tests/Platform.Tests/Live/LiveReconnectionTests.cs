/*
 * Covers what happens between connections: how long the client waits, when it tries again, how a
 * disconnect ends the waiting, and what the log may say about the address. The wait sequence is
 * checked on RetryBackoff alone; the other tests use real relays on local ports, in this process
 * or as a separate one that can be killed. FreePort supplies ports where nothing listens, so that
 * a try fails until a relay is started on the same number.
 */
using System.Net;
using System.Net.Sockets;
using BarrelDeck.LiveRelay;

namespace BarrelDeck.Platform.Tests.Live;

/// <summary>Retries with a growing wait, against the real rehearsal relay going down and coming up.</summary>
public sealed class LiveReconnectionTests
{
    /// <summary>
    /// Binding to port 0 lets the system choose a free port. The listener is stopped before the
    /// number is returned, so a connection to it is refused until a test starts a relay there.
    /// </summary>
    private static int FreePort()
    {
        var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        int port = ((IPEndPoint)probe.LocalEndpoint).Port;
        probe.Stop();
        return port;
    }

    /// <summary>
    /// Without jitter the waits are 1, 2, 4, 8 and 16 seconds; the next doubling, 32, is cut to 30
    /// and stays there. Reset starts again from 1, and the same seed must give the same waits.
    /// </summary>
    [Fact]
    public void TheWaitsDoubleFromTheFirstUpToTheCapAndTheScatterIsBoundedAndSeeded()
    {
        var plain = new RetryBackoff(new LiveClientOptions { RetryJitter = 0 });
        Assert.Equal([1, 2, 4, 8, 16, 30, 30, 30], Enumerable.Range(0, 8).Select(_ => plain.Next().TotalSeconds));
        plain.Reset();
        Assert.Equal(1, plain.Next().TotalSeconds);

        double[] Scattered(int seed)
        {
            var b = new RetryBackoff(new LiveClientOptions { RetrySeed = seed });
            return [.. Enumerable.Range(0, 40).Select(_ => b.Next().TotalSeconds)];
        }
        double[] one = Scattered(7);
        Assert.Equal(one, Scattered(7));
        Assert.NotEqual(one, Scattered(8));
        // The default scatter is a fifth either way: the first wait of 1 s falls between 0.8 and
        // 1.2, and the fourth, 8 s, between 6.4 and 9.6.
        Assert.InRange(one[0], 0.8, 1.2);
        Assert.InRange(one[3], 6.4, 9.6);
        Assert.All(one[10..], s => Assert.InRange(s, 24, 30)); // capped, scattered below the cap only
        // If waits above the cap were simply cut to 30, many of these 30 values would be equal;
        // more than 20 different ones show a real scatter below it.
        Assert.True(one[10..].Distinct().Count() > 20, "the waits at the cap are scattered too");
    }

    [Fact]
    public async Task AnAttemptRetriesWhileTheRelayIsDownAndConnectsOnceItComesUp()
    {
        int port = FreePort();
        // The doubled braces put a literal {host} placeholder in the interpolated address; only
        // the port is filled in here.
        using var rig = new LiveRig($"ws://127.0.0.1:{port}/live?host={{host}}", options: LiveRig.QuickRetries);
        var errors = new List<Exception>();

        rig.Client.Connect("streamer", e => { lock (errors) errors.Add(e); });
        rig.StepUntil(() => rig.Log.Matching("could not connect to streamer").Length >= 3, "three failed tries");
        Assert.Equal(LiveConnectionState.Connecting, rig.Client.State);
        // Three tries have failed by now, but the callback has been told of the first one only.
        lock (errors) Assert.Single(errors);

        // The relay takes the very port the client has been trying, so the running attempt
        // succeeds without a new call to Connect.
        await using var relay = await RelayServer.StartAsync(
            new RelayOptions { Port = port, Script = RelayScript.Parse("like fan 4") }, TextWriter.Null);
        rig.StepUntilLast("like fan 4");

        Assert.Equal(["opened", "like fan 4"], rig.Events);
        Assert.Equal([LiveConnectionState.Connecting, LiveConnectionState.Connected], rig.States);
        Assert.All(rig.Log.Matching("could not connect to streamer"), l => Assert.Contains("trying again in", l, StringComparison.Ordinal));
    }

    /// <summary>
    /// The relay runs as its own process so that killing it breaks the connection with no close
    /// handshake. The second one must use the same port, as the client keeps trying the address it
    /// was given.
    /// </summary>
    [Fact]
    public void ARelayKilledWhileConnectedIsReportedClosedThenRetriedUntilItIsBack()
    {
        // The script is named from the folder the relay is started in.
        string folder = Directory.CreateTempSubdirectory("relay-script-").FullName;
        try
        {
            File.WriteAllText(Path.Combine(folder, "mine.txt"), "like fan 5\n");
            using var first = RelayProcess.Start("--port 0 --script mine.txt", folder);
            int port = first.Port;
            using var rig = new LiveRig($"ws://127.0.0.1:{port}/live?host={{host}}", options: LiveRig.QuickRetries);

            rig.Client.Connect("streamer");
            rig.StepUntilLast("like fan 5");
            first.Kill();
            rig.StepUntilLast("closed");
            // The state is already Connecting when "closed" has been raised: a lost connection
            // goes straight to retrying without a stop at Idle.
            Assert.Equal(LiveConnectionState.Connecting, rig.Client.State);
            rig.StepUntil(() => rig.Log.Matching("could not connect to streamer").Length >= 2, "retries while the relay is gone");

            using var second = RelayProcess.Start($"--port {port} --random --interval 0.05");
            rig.StepUntil(() => rig.Events.Count(e => e == "opened") == 2, "the reconnection");

            // The second relay sends random events, so only the first four entries are
            // predictable.
            Assert.Equal(["opened", "like fan 5", "closed", "opened"], rig.Events.Take(4));
            Assert.Single(rig.Log.Matching("live: lost the connection to streamer"));
            Assert.DoesNotContain(rig.Events, e => e.StartsWith("OFF THE MAIN THREAD", StringComparison.Ordinal));
        }
        finally
        {
            // The using variables of the try block are disposed before this runs, so the relay
            // started in the folder has ended; Windows will not delete a folder that is a running
            // process's working directory.
            Directory.Delete(folder, recursive: true);
        }
    }

    /// <summary>
    /// The first wait is set to 30 s without scatter, so the log text is exact and the 5 s limit
    /// below can be met only if Disconnect interrupts the wait.
    /// </summary>
    [Fact]
    public void DisconnectDuringALongWaitBetweenTriesStopsAtOnce()
    {
        int port = FreePort();
        using var rig = new LiveRig($"ws://127.0.0.1:{port}/live?host={{host}}",
            options: new LiveClientOptions { FirstRetryDelay = TimeSpan.FromSeconds(30), RetryJitter = 0 });

        rig.Client.Connect("streamer");
        rig.StepUntil(() => rig.Log.Matching("trying again in 30.0 s").Length == 1, "the first failure");
        var loop = rig.Client.WhenStoppedAsync();
        rig.Client.Disconnect();

        Assert.True(SpinWait.SpinUntil(() => loop.IsCompleted, 5000), "the wait of 30 s was cut short");
        rig.StepUntil(() => rig.Client.State == LiveConnectionState.Idle, "idle");
        // Still a single failure: the cut wait ended the loop and did not start another try.
        Assert.Single(rig.Log.Matching("could not connect"));
    }

    /// <summary>
    /// Looks for the address's hidden parts after a connection that works, one the relay refuses
    /// and one where nothing listens, since each of these writes different log lines and errors.
    /// </summary>
    [Fact]
    public async Task TheSecretsInTheRelayAddressNeverReachTheLogOrTheFailureCallback()
    {
        const string secret = "s3cr3t-Key_9";
        await using var relay = await LiveRig.StartRelay("like fan 1", liveHost: "streamer");
        int down = FreePort();
        var errors = new List<Exception>();
        using var rig = new LiveRig($"ws://user:pa55word@127.0.0.1:{relay.Address.Port}/live?apiKey={secret}&uniqueId={{host}}&sig=x%2By",
            options: LiveRig.QuickRetries);

        rig.Client.Connect("streamer");
        rig.StepUntilLast("like fan 1");
        rig.Client.Connect("somebody-else", e => { lock (errors) errors.Add(e); }); // refused by the relay
        rig.StepUntil(() => { lock (errors) return errors.Count == 1; }, "the refusal");
        using var unreachable = new LiveRig($"ws://127.0.0.1:{down}/live?apiKey={secret}&uniqueId={{host}}", options: LiveRig.QuickRetries);
        unreachable.Client.Connect("streamer", e => { lock (errors) errors.Add(e); });
        unreachable.StepUntil(() => { lock (errors) return errors.Count == 2; }, "the failure");

        // ToString on an exception includes its inner exceptions, so an address quoted deeper down
        // would be found too.
        string all = string.Join('\n', rig.Log.Lines.Concat(unreachable.Log.Lines).Concat(errors.Select(e => e.ToString())));
        // The sig value is looked for both as written, x%2By, and decoded, x+y, because either
        // form would give it away.
        foreach (string hidden in new[] { secret, "pa55word", "x%2By", "x+y" })
            Assert.DoesNotContain(hidden, all, StringComparison.Ordinal);
        // The masked address must really be in the log; without this, the checks above would also
        // pass if no address were logged at all.
        Assert.Contains($"through ws://***@127.0.0.1:{relay.Address.Port}/live?apiKey=***&uniqueId={{host}}&sig=***", all, StringComparison.Ordinal);
    }
}
