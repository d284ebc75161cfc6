namespace Lastlight.Platform.Replication;

/// <summary>
/// The host's record of buffered creations and calls, in sending order, indexed by channel so that
/// one object's entries can be removed without scanning. Entries keep their encoded frames, so a
/// late device gets byte for byte what the others got. A call that sets a value carries a key (its
/// name): the newest entry with a key replaces the older one of the same channel, so the record grows
/// with the state, not with the number of changes.
/// </summary>
internal sealed class BufferedLog
{
    internal sealed class Entry(ViewId channel, bool isCreation, byte[] frame, int sender, string? key)
    {
        public ViewId Channel = channel;
        public readonly bool IsCreation = isCreation;
        public readonly byte[] Frame = frame;
        /// <summary>Index of the peer whose creation or call this is.</summary>
        public readonly int Sender = sender;
        /// <summary>Set for a call a newer one of the same key replaces.</summary>
        public readonly string? Key = key;
        public bool Removed;
    }

    private readonly List<Entry> _entries = new();
    private readonly Dictionary<ViewId, List<Entry>> _byChannel = new();
    private readonly Dictionary<int, int> _bySender = new();
    private int _removed;

    public int Count => _entries.Count - _removed;
    /// <summary>Live entries, removed ones included until the next compaction (for tests of memory bounds).</summary>
    internal int Capacity => _entries.Count;
    /// <summary>Live entries a peer put in.</summary>
    public int CountFrom(int sender) => _bySender.GetValueOrDefault(sender);

    public Entry Add(ViewId channel, bool isCreation, byte[] frame, int sender = 0, string? key = null)
    {
        var e = new Entry(channel, isCreation, frame, sender, key);
        _entries.Add(e);
        if (!_byChannel.TryGetValue(channel, out var list)) _byChannel[channel] = list = new List<Entry>();
        list.Add(e);
        _bySender[sender] = _bySender.GetValueOrDefault(sender) + 1;
        return e;
    }

    /// <summary>Whether an entry of <paramref name="key"/> on <paramref name="channel"/> is kept (a new one would replace it).</summary>
    public bool HasKeyed(ViewId channel, string key) => FindKeyed(channel, key, except: null) is not null;

    /// <summary><paramref name="newest"/> stays; the older entry of its key on its channel goes.</summary>
    public void Supersede(Entry newest)
    {
        if (newest.Key is null || newest.Removed) return;
        var older = FindKeyed(newest.Channel, newest.Key, except: newest);
        if (older is not null) Remove(older);
    }

    /// <summary>Takes back one entry (a call its handler refused, or one a newer value replaced).</summary>
    public void Remove(Entry e)
    {
        if (e.Removed) return;
        MarkRemoved(e);
        if (_byChannel.TryGetValue(e.Channel, out var list))
        {
            list.Remove(e);
            if (list.Count == 0) _byChannel.Remove(e.Channel);
        }
        Compact();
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
        if (_byChannel.TryGetValue(to, out var existing))
        {
            // Keep the channel's entries in sending order: the replay and the replacing rely on it.
            existing.AddRange(list);
            existing.Sort((x, y) => _entries.IndexOf(x).CompareTo(_entries.IndexOf(y)));
        }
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
        _bySender.Clear();
        _removed = 0;
    }

    private Entry? FindKeyed(ViewId channel, string key, Entry? except)
    {
        if (!_byChannel.TryGetValue(channel, out var list)) return null;
        for (var i = list.Count - 1; i >= 0; i--)
        {
            var e = list[i];
            if (e != except && !e.Removed && e.Key is not null && string.Equals(e.Key, key, StringComparison.Ordinal)) return e;
        }
        return null;
    }

    private void MarkRemoved(Entry e)
    {
        e.Removed = true;
        _removed++;
        var left = _bySender.GetValueOrDefault(e.Sender) - 1;
        if (left > 0) _bySender[e.Sender] = left;
        else _bySender.Remove(e.Sender);
    }

    private int Remove(ViewId channel, bool keepCreation)
    {
        if (!_byChannel.TryGetValue(channel, out var list)) return 0;
        var n = 0;
        list.RemoveAll(e =>
        {
            if (keepCreation && e.IsCreation) return false;
            MarkRemoved(e);
            n++;
            return true;
        });
        if (list.Count == 0) _byChannel.Remove(channel);
        Compact();
        return n;
    }

    // Removed entries are only marked (the log may be walked while a joiner is served); the list is
    // rebuilt once they are the larger part, so its size stays within twice the live entries.
    private void Compact()
    {
        if (_removed > 256 && _removed > _entries.Count / 2)
        {
            _entries.RemoveAll(e => e.Removed);
            _removed = 0;
        }
    }
}
