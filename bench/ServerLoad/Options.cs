using System.Globalization;

namespace ServerLoad;

public sealed record Options(string Command, string Url, int Rate, int Seconds, int Connections, string Run, int Clients)
{
    public static Options? Parse(string[] args)
    {
        if (args.Length == 0 || args[0] is not ("rule" or "reviews" or "status"))
            return null;
        var values = new Dictionary<string, string>();
        for (var i = 1; i + 1 < args.Length; i += 2)
            values[args[i]] = args[i + 1];
        int Int(string key, int fallback) =>
            values.TryGetValue(key, out var v) ? int.Parse(v, CultureInfo.InvariantCulture) : fallback;
        return new Options(
            args[0],
            values.GetValueOrDefault("--url", "http://127.0.0.1:5099"),
            Int("--rate", 1000),
            Int("--seconds", 10),
            Int("--connections", 256),
            values.GetValueOrDefault("--run", $"bench-{DateTime.UtcNow:HHmmssfff}"),
            Int("--clients", 0));
    }
}
