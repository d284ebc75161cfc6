using Microsoft.Extensions.Logging;

namespace Lastlight.Platform.Replication;

/// <summary>
/// Logs refusals without letting a flood of them flood the log: the first refusal of a kind from a
/// sender is written at once, the same kind again within <see cref="Interval"/> only counted, and the
/// count goes out with the next line of that kind. Each sender also has a budget of lines per
/// interval over all kinds, so varying the call does not get around it.
/// </summary>
public sealed class RefusalLog
{
    private sealed class KindState
    {
        public double LastLogged = double.NegativeInfinity;
        public long Suppressed;
    }

    private sealed class SenderState
    {
        public double WindowStart = double.NegativeInfinity;
        public int LinesInWindow;
    }

    private const int MaxTrackedKinds = 1024;

    private readonly Func<double> _now;
    private readonly Dictionary<(int Sender, string Kind), KindState> _kinds = new();
    private readonly Dictionary<int, SenderState> _senders = new();

    public RefusalLog(Func<double> now) => _now = now ?? throw new ArgumentNullException(nameof(now));

    /// <summary>Seconds between two lines of the same kind from the same sender.</summary>
    public double Interval { get; set; } = 1.0;
    /// <summary>Lines per sender and interval over all kinds.</summary>
    public int LinesPerSenderPerInterval { get; set; } = 8;
    /// <summary>Refusals seen since start, logged or not.</summary>
    public long Total { get; private set; }
    /// <summary>Refusals counted without a line of their own.</summary>
    public long Suppressed { get; private set; }

    /// <summary>
    /// Reports one refusal. <paramref name="template"/> is a message template (with the first argument,
    /// when that is a text such as the call's name, it names the kind, so keep it constant); the
    /// arguments fill it. Returns whether a line was written.
    /// </summary>
    public bool Report(ILogger log, LogLevel level, Peer? sender, string template, params object?[] args)
    {
        Total++;
        var now = _now();
        var index = sender?.Index ?? -1;
        var key = (index, args.Length > 0 && args[0] is string first ? template + "\n" + first : template);
        if (_kinds.Count >= MaxTrackedKinds && !_kinds.ContainsKey(key)) _kinds.Clear();
        if (!_kinds.TryGetValue(key, out var kind)) _kinds[key] = kind = new KindState();
        if (!_senders.TryGetValue(index, out var who)) _senders[index] = who = new SenderState();
        if (now - who.WindowStart >= Interval)
        {
            who.WindowStart = now;
            who.LinesInWindow = 0;
        }
        if (now - kind.LastLogged < Interval || who.LinesInWindow >= LinesPerSenderPerInterval)
        {
            kind.Suppressed++;
            Suppressed++;
            return false;
        }
        kind.LastLogged = now;
        who.LinesInWindow++;
        if (kind.Suppressed > 0)
        {
            var more = kind.Suppressed;
            kind.Suppressed = 0;
            log.Log(level, template + " ({Repeats} more like it not logged)", [.. args, more]);
        }
        else log.Log(level, template, args);
        return true;
    }

    /// <summary>Forgets a sender (it left), so a new device under its index starts afresh.</summary>
    public void Forget(int senderIndex)
    {
        _senders.Remove(senderIndex);
        foreach (var key in _kinds.Keys.Where(k => k.Sender == senderIndex).ToArray()) _kinds.Remove(key);
    }

    public void Clear()
    {
        _kinds.Clear();
        _senders.Clear();
    }
}
