using BarrelDeck.LiveRelay;

RelayOptions options;
try { options = RelayOptions.Parse(args); }
catch (Exception e) when (e is FormatException or IOException or UnauthorizedAccessException)
{
    Console.Error.WriteLine($"LiveRelay: {e.Message}");
    Console.Error.WriteLine(RelayOptions.Usage);
    return 2;
}

await using var relay = await RelayServer.StartAsync(options, Console.Out);
string what = options.Script is null ? $"random activity (seed {options.Seed})" : $"a script of {options.Script.Count} steps";
Console.WriteLine($"relay: listening on {relay.Address} (connect with ?host=NAME), playing {what}; Ctrl+C stops");
using var stop = new CancellationTokenSource();
Console.CancelKeyPress += (_, e) =>
{
    e.Cancel = true;
    stop.Cancel();
};
try { await Task.Delay(Timeout.Infinite, stop.Token); }
catch (OperationCanceledException) { }
return 0;
