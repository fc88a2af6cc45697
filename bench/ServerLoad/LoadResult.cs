namespace ServerLoad;

/// <summary>Outcome of one load run: counts by answer and the latencies in milliseconds.</summary>
public sealed record LoadResult(int Sent, int Accepted, int Refused, int Failed, TimeSpan Elapsed, double[] Latencies)
{
    public double Percentile(double p)
    {
        var sorted = Latencies.Order().ToArray();
        var rank = (int)Math.Ceiling(p * sorted.Length) - 1;
        return sorted[Math.Clamp(rank, 0, sorted.Length - 1)];
    }
}
