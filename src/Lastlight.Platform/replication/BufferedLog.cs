namespace Lastlight.Platform.Replication;

/// <summary>
/// The host's record of buffered creations and calls, in sending order, indexed by channel so that
/// one object's entries can be removed without scanning. Entries keep their encoded frames, so a
/// late device gets byte for byte what the others got.
/// </summary>
internal sealed class BufferedLog
{
    internal sealed class Entry(ViewId channel, bool isCreation, byte[] frame)
    {
        public ViewId Channel = channel;
        public readonly bool IsCreation = isCreation;
        public readonly byte[] Frame = frame;
        public bool Removed;
    }

    private readonly List<Entry> _entries = new();
    private readonly Dictionary<ViewId, List<Entry>> _byChannel = new();
    private int _removed;

    public int Count => _entries.Count - _removed;

    public Entry Add(ViewId channel, bool isCreation, byte[] frame)
    {
        var e = new Entry(channel, isCreation, frame);
        _entries.Add(e);
        if (!_byChannel.TryGetValue(channel, out var list)) _byChannel[channel] = list = new List<Entry>();
        list.Add(e);
        return e;
    }

    /// <summary>Takes back one entry (a call its handler refused).</summary>
    public void Remove(Entry e)
    {
        if (e.Removed) return;
        e.Removed = true;
        _removed++;
        if (_byChannel.TryGetValue(e.Channel, out var list))
        {
            list.Remove(e);
            if (list.Count == 0) _byChannel.Remove(e.Channel);
        }
    }

    /// <summary>Removes the buffered calls of a channel; its creation stays.</summary>
    public int RemoveCalls(ViewId channel) => Remove(channel, keepCreation: true);

    /// <summary>Removes a channel's creation and calls.</summary>
    public int RemoveChannel(ViewId channel) => Remove(channel, keepCreation: false);

    /// <summary>An object took a new view id: its entries now belong to the new channel (the frames are unchanged).</summary>
    public void Rekey(ViewId from, ViewId to)
    {
        if (from == to || !_byChannel.Remove(from, out var list)) return;
        foreach (var e in list) e.Channel = to;
        if (_byChannel.TryGetValue(to, out var existing)) existing.AddRange(list);
        else _byChannel[to] = list;
    }

    public IEnumerable<Entry> Live
    {
        get
        {
            foreach (var e in _entries)
                if (!e.Removed) yield return e;
        }
    }

    public void Clear()
    {
        _entries.Clear();
        _byChannel.Clear();
        _removed = 0;
    }

    private int Remove(ViewId channel, bool keepCreation)
    {
        if (!_byChannel.TryGetValue(channel, out var list)) return 0;
        var n = 0;
        list.RemoveAll(e =>
        {
            if (keepCreation && e.IsCreation) return false;
            e.Removed = true;
            n++;
            return true;
        });
        if (list.Count == 0) _byChannel.Remove(channel);
        _removed += n;
        if (_removed > 256 && _removed > _entries.Count / 2)
        {
            _entries.RemoveAll(e => e.Removed);
            _removed = 0;
        }
        return n;
    }
}
