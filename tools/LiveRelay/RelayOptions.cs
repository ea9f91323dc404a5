using System.Globalization;
using System.Net;

namespace BarrelDeck.LiveRelay;

/// <summary>What the relay plays and where it listens.</summary>
public sealed record RelayOptions
{
    /// <summary>A port of its own: the desktop gift relays streamers run listen on 21213.</summary>
    public const int DefaultPort = 21290;

    public int Port { get; init; } = DefaultPort;

    /// <summary>The loopback unless asked otherwise.</summary>
    public IPAddress Bind { get; init; } = IPAddress.Loopback;

    /// <summary>The script every connection plays from its start; when null, random activity.</summary>
    public IReadOnlyList<RelayStep>? Script { get; init; }

    /// <summary>When set, a flood at these rates instead of a script or random activity.</summary>
    public FloodRate? Flood { get; init; }

    public int Seed { get; init; } = 1;

    /// <summary>Mean seconds between random events.</summary>
    public double Interval { get; init; } = 0.4;

    /// <summary>When set, only this host name is live; attempts for any other are refused.</summary>
    public string? LiveHost { get; init; }

    /// <summary>When set, a Twitch-like chat at <see cref="TwitchRehearsal.Path"/> beside the relay.</summary>
    public TwitchRehearsal? Twitch { get; init; }

    public static string Usage =>
        "usage: LiveRelay [--port N] [--bind ADDRESS] (--script FILE | --random [--interval SECONDS] | --flood likes=N,gifts=N [--seconds N]) [--seed N] [--host NAME] [--twitch | --twitch-quiet | --twitch-flood LINES]";

    /// <summary>Throws <see cref="FormatException"/> with a readable message for bad arguments.</summary>
    public static RelayOptions Parse(string[] args)
    {
        var o = new RelayOptions();
        bool random = false;
        string? flood = null;
        double seconds = 60;
        for (int i = 0; i < args.Length; i++)
        {
            string Value() => i + 1 < args.Length ? args[++i] : throw new FormatException($"{args[i]} needs a value");
            o = args[i] switch
            {
                "--port" => o with { Port = int.Parse(Value(), CultureInfo.InvariantCulture) },
                "--bind" => o with { Bind = IPAddress.Parse(Value()) },
                "--script" => o with { Script = ReadScript(Value()) },
                "--flood" => Keep(o, out flood, Value()),
                "--seconds" => Keep(o, out seconds, double.Parse(Value(), CultureInfo.InvariantCulture)),
                "--random" => Mark(o, ref random),
                "--seed" => o with { Seed = int.Parse(Value(), CultureInfo.InvariantCulture) },
                "--interval" => o with { Interval = double.Parse(Value(), CultureInfo.InvariantCulture) },
                "--host" => o with { LiveHost = Value() },
                "--twitch" => o with { Twitch = new TwitchRehearsal() },
                "--twitch-quiet" => o with { Twitch = new TwitchRehearsal(Quiet: true) },
                "--twitch-flood" => o with { Twitch = new TwitchRehearsal(LinesPerSecond: int.Parse(Value(), CultureInfo.InvariantCulture)) },
                _ => throw new FormatException($"unknown argument {args[i]}"),
            };
        }
        if ((random ? 1 : 0) + (o.Script is null ? 0 : 1) + (flood is null ? 0 : 1) > 1)
            throw new FormatException("--script, --random and --flood exclude each other");
        if (flood is not null) o = o with { Flood = FloodRate.Parse(flood, seconds) };
        if (o.Twitch is { LinesPerSecond: < 0 or > 1_000_000 }) throw new FormatException("--twitch-flood takes lines a second from 1 to 1000000");
        if (o.Twitch is { } twitch) o = o with { Twitch = twitch with { Seconds = seconds } };
        if (o.Port is < 0 or > 65535) throw new FormatException("the port is out of range");
        return o;
    }

    /// <summary>A script named from the folder the relay is started in.</summary>
    private static IReadOnlyList<RelayStep> ReadScript(string path)
    {
        string full = Path.GetFullPath(path, Directory.GetCurrentDirectory());
        if (!File.Exists(full)) throw new FormatException($"no script at {full}");
        return RelayScript.Parse(File.ReadAllText(full));
    }

    private static RelayOptions Keep<T>(RelayOptions o, out T field, T value)
    {
        field = value;
        return o;
    }

    private static RelayOptions Mark(RelayOptions o, ref bool random)
    {
        random = true;
        return o;
    }
}
