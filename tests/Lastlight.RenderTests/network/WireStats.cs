namespace Lastlight.RenderTests.Network;

/// <summary>
/// What the wire did to the frames of one direction of a link (or of all links), as measured: the time each
/// delivered frame actually spent on the wire, from its read off one tap to its write into the other.
/// </summary>
public sealed record WireStats(int Sent, int Lost, int Partitioned, IReadOnlyList<double> DelaysMs)
{
    public int Delivered => DelaysMs.Count;

    /// <summary>The share of the frames the link's loss took (frames a partition took are not counted in).</summary>
    public double LossRate => Sent - Partitioned == 0 ? 0 : (double)Lost / (Sent - Partitioned);

    public double MedianMs => Percentile(0.5);

    /// <summary>Half the spread between the 5th and the 95th percentile of the delays: the "± jitter" it showed.</summary>
    public double JitterMs => (Percentile(0.95) - Percentile(0.05)) / 2;

    public double Percentile(double p)
    {
        if (DelaysMs.Count == 0) return double.NaN;
        var sorted = DelaysMs.Order().ToArray();
        return sorted[(int)Math.Clamp(Math.Round(p * (sorted.Length - 1)), 0, sorted.Length - 1)];
    }

    public static WireStats Sum(IEnumerable<WireStats> all)
    {
        var list = all.ToList();
        return new WireStats(list.Sum(s => s.Sent), list.Sum(s => s.Lost), list.Sum(s => s.Partitioned), list.SelectMany(s => s.DelaysMs).ToList());
    }

    public override string ToString() =>
        $"{Sent} frames: {Delivered} delivered, {Lost} lost ({LossRate:P1}), {Partitioned} cut by a partition; "
        + $"delay median {MedianMs:0.0} ms, ± {JitterMs:0.0} ms (5th {Percentile(0.05):0.0}, 95th {Percentile(0.95):0.0}, max {Percentile(1):0.0})";
}
