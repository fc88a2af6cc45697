namespace ServerLoad;

/// <summary>Outcome of one load run: counts by answer and the latencies in milliseconds.</summary>
public sealed record LoadResult(int Sent, int Accepted, int Refused, int Failed, TimeSpan Elapsed, double[] Latencies)
{
    /// <summary>Answers of a closed loop's warm-up, which are stored but not timed.</summary>
    public int WarmupAccepted { get; init; }

    public int WarmupFailed { get; init; }

    public double Percentile(double p)
    {
        var sorted = Latencies.Order().ToArray();
        var rank = (int)Math.Ceiling(p * sorted.Length) - 1;
        return sorted[Math.Clamp(rank, 0, sorted.Length - 1)];
    }
}
