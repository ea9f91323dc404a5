/*
 * Runs the relay from the command line until a signal or the relay itself cancels the shared stop
 * token. Options are parsed first, then the server starts, then typed commands are read in the
 * background while the main flow waits. Options it cannot read or a port in use exit with 2, a
 * normal stop with 0.
 */
using System.Runtime.InteropServices;
using BarrelDeck.LiveRelay;

RelayOptions options;
try { options = RelayOptions.Parse(args); }
catch (Exception e) when (e is FormatException or IOException or UnauthorizedAccessException)
{
    Console.Error.WriteLine($"LiveRelay: {e.Message}");
    Console.Error.WriteLine(RelayOptions.Usage);
    return 2;
}

RelayServer relayServer;
try { relayServer = await RelayServer.StartAsync(options, Console.Out); }
catch (IOException e) when (e.InnerException is Microsoft.AspNetCore.Connections.AddressInUseException)
{
    Console.Error.WriteLine($"LiveRelay: {options.Bind}:{options.Port} is already in use (a gift relay, or another relay, listens there); "
        + "choose another port with --port N (--port 0 takes a free one)");
    return 2;
}
await using var relay = relayServer;
string what = options.Flood is { } f ? $"a flood of {f.LikesPerSecond} likes and {f.GiftsPerSecond} gifts a second for {f.Seconds:0.#} s (seed {options.Seed})"
    : options.Script is null ? $"random activity (seed {options.Seed})" : $"a script of {options.Script.Count} steps";
Console.WriteLine($"relay: listening on {relay.Address} (connect with ?host=NAME), playing {what}; Ctrl+C stops");
if (relay.TwitchAddress is { } twitch)
    Console.WriteLine($"relay: Twitch-like chat on {twitch}, playing {(options.Twitch!.LinesPerSecond > 0 ? $"a flood of {options.Twitch.LinesPerSecond} chat lines a second for {options.Twitch.Seconds:0.#} s" : options.Twitch.Quiet ? "what the console fires" : "random activity")}");
Console.WriteLine($"relay: type to fire events on every connection; {RelayConsole.Help}");
if (relay.Twitch is not null) Console.WriteLine($"relay: {TwitchConsole.Help}");

// Ctrl+C (SIGINT) and a service manager's SIGTERM both end the relay, cleanly.
using var stop = CancellationTokenSource.CreateLinkedTokenSource(relay.Stopping);
void Stop(PosixSignalContext context)
{
    // Holds back the runtime's default termination, so the main flow can wake, print its last line
    // and dispose the relay.
    context.Cancel = true;
    stop.Cancel();
}
using var onInterrupt = PosixSignalRegistration.Create(PosixSignal.SIGINT, Stop);
using var onTerminate = PosixSignalRegistration.Create(PosixSignal.SIGTERM, Stop);
// Not awaited: when the input ends, only this task finishes and the relay keeps running.
_ = Task.Run(() => RelayConsole.RunAsync(Console.In, Console.Out, relay, stop.Token));
// The delay has no end of its own, so cancellation is the normal way out and its exception is
// swallowed.
try { await Task.Delay(Timeout.Infinite, stop.Token); }
catch (OperationCanceledException) { }
Console.WriteLine("relay: stopped");
return 0;
