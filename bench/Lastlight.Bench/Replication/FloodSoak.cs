/*
 * Runs a list of scenarios one after another and prints a table row for each. For a scenario,
 * RunOne builds a host, a rogue and a bystander in this process, joins them, and waits until both
 * boards can be addressed before it measures. One thread then alternates between writing prepared
 * frames to the rogue's transport and stepping the three devices. CountingTransport and
 * CountingLogs sit between the devices and their surroundings as gauges; they are reset just
 * before the stopwatch starts, so joining does not count.
 */
using System.Buffers.Binary;
using System.Diagnostics;
using System.Globalization;
using Lastlight.Platform.Replication;
using Lastlight.Platform.Runtime;
using Microsoft.Extensions.Logging;

namespace Lastlight.Bench.Replication;

/// <summary>
/// A soak over real sockets on 127.0.0.1 and the real clock: a device that joined normally writes
/// frames of our protocol straight onto its socket at a given rate for a given time, while the host
/// and a bystander run their frame loops. Reports what the host kept (buffered entries), its managed
/// memory, what the host and the bystander logged, and when the host let the flooding device go.
/// Run with: dotnet run -c Release --project bench/Lastlight.Bench -- flood-soak [seconds] [calls-per-second]
/// </summary>
public static class FloodSoak
{
    /// <summary>
    /// The object the flood is aimed at. The rogue either sets the title of the board it created
    /// itself, which the owner rule allows, or sends HostNote to the host's board, which the
    /// host-only rule refuses.
    /// </summary>
    public sealed class Board : ReplicatedObject
    {
        public const string Template = "Bench/SoakBoard";
        /// <summary>A value its owner may set as often as it likes; only the latest is kept for later devices.</summary>
        public static readonly RemoteCall<string> SetTitle = new("SetTitle", Delivery.ALL_BUFFERED, SenderRule.Owner, supersedes: true);
        /// <summary>A call only the host may send.</summary>
        public static readonly RemoteCall<int> HostNote = new("HostNote", Delivery.ALL_BUFFERED, SenderRule.HostOnly);

        public string Title = "";
        public int Notes;

        public static void Register(ReplicaTemplates templates) => templates.Register(Template, () => new Board(), CreationRule.AnyDevice);

        public Board()
        {
            Rpc(SetTitle, t => Title = t);
            Rpc(HostNote, _ => Notes++);
        }
    }

    /// <summary>
    /// Refused picks the host-only call over the rogue's own title, Limits false turns off the
    /// host's per-client limits, and Rate is in calls per second.
    /// </summary>
    private sealed record Scenario(string Name, bool Refused, bool Limits, int Rate);

    public static int Run(string[] args)
    {
        // Parsed with the invariant culture, so "2.5" means two and a half seconds whatever the
        // machine's locale. Text that is no number throws before a scenario starts.
        var seconds = args.Length > 0 ? double.Parse(args[0], CultureInfo.InvariantCulture) : 10;
        var rate = args.Length > 1 ? int.Parse(args[1], CultureInfo.InvariantCulture) : 50_000;
        // A slow, permitted run gives the figures to compare with; the four floods then cross the
        // two kinds of call with limits on and off.
        Scenario[] scenarios =
        [
            new("baseline: 100 calls/s, own value", false, true, 100),
            new($"flood: {rate}/s, own value (replacing)", false, true, rate),
            new($"flood: {rate}/s, host-only call (refused)", true, true, rate),
            new($"flood: {rate}/s, own value, limits off", false, false, rate),
            new($"flood: {rate}/s, host-only call, limits off", true, false, rate),
        ];
        Console.WriteLine($"{seconds} s per scenario, frames written in packets of 250 every 5 ms");
        Console.WriteLine("scenario | frames written | frames at host | dropped by limits | refused | buffered max/end | host heap growth MB (max) | host log bytes | bystander log bytes | let go after s");
        foreach (var s in scenarios) RunOne(s, seconds);
        return 0;
    }

    /// <summary>
    /// Plays one scenario from fresh devices to its printed row, so nothing buffered or logged in
    /// one scenario reaches the next.
    /// </summary>
    private static void RunOne(Scenario s, double seconds)
    {
        var clock = new RealClock();
        var hostLog = new CountingLogs();
        var byLog = new CountingLogs();
        // Wraps the host's transport, so arriving frames are counted before the host can drop or
        // refuse them.
        var counting = new CountingTransport(BenchDevices.Loopback());
        var host = new DeviceRuntime("host", clock, hostLog, seed: 1);
        host.Network.Transport = counting;
        // Zero switches a limit off; otherwise the runtime's own defaults stay in force.
        if (!s.Limits)
        {
            host.Network.MaxFramesPerSecondPerClient = 0;
            host.Network.MaxBytesPerSecondPerClient = 0;
        }
        if (!host.Network.Host(0, 8)) throw new InvalidOperationException("Cannot host.");
        var rogue = new DeviceRuntime("rogue", clock, new CountingLogs(), seed: 2) { Network = { Transport = BenchDevices.Loopback() } };
        var bystander = new DeviceRuntime("bystander", clock, byLog, seed: 3) { Network = { Transport = BenchDevices.Loopback() } };
        // Done before anyone connects, because a device needs the template to make its copy of a
        // board created elsewhere.
        foreach (var device in new[] { host, rogue, bystander }) Board.Register(device.Templates);
        try
        {
            Board hostBoard = null!, rogueBoard = null!;
            host.Run(() => hostBoard = host.Network.Instantiate<Board>(Board.Template));
            rogue.Run(() => rogue.Network.Connect("127.0.0.1", host.Network.Port));
            bystander.Run(() => bystander.Network.Connect("127.0.0.1", host.Network.Port));
            BenchDevices.PollUntil(() => rogue.Network.IsConnected && bystander.Network.IsConnected, null, host, rogue, bystander);
            rogue.Run(() => rogueBoard = rogue.Network.Instantiate<Board>(Board.Template));
            // Both other devices must know the rogue's board first, or the opening frames would
            // name a view id they cannot find.
            BenchDevices.PollUntil(() => host.Network.Find(rogueBoard.ViewId) is not null && bystander.Network.Find(rogueBoard.ViewId) is not null, null, host, rogue, bystander);

            var sender = rogue.Network.LocalIndex;
            // The frame is encoded once and carries the rogue's real index as sender, so what
            // differs between the cases is the call and the board, not the identity.
            var frame = s.Refused
                ? Call(hostBoard.ViewId, "HostNote", sender, WireArg.Int(1))
                : Call(rogueBoard.ViewId, "SetTitle", sender, WireArg.Str("title"));
            const int perPacket = 250;
            var packet = new byte[frame.Length * perPacket];
            // Frames of equal length lie back to back, so any smaller batch is a prefix of this
            // packet that ends on a frame boundary.
            for (var i = 0; i < perPacket; i++) frame.CopyTo(packet, i * frame.Length);

            // The second collection frees what finalizers released after the first, so garbage
            // left from setup does not raise the starting figure.
            GC.Collect();
            GC.WaitForPendingFinalizers();
            GC.Collect();
            var heapBefore = GC.GetTotalMemory(true);
            long heapMax = heapBefore;
            var bufferedMax = host.Network.BufferedCount;
            hostLog.Reset();
            byLog.Reset();
            counting.Frames = 0;
            long written = 0;
            // Stays null while the rogue is connected, and is then printed as "-".
            double? letGo = null;
            var watch = Stopwatch.StartNew();
            var nextSample = 0.0;
            while (watch.Elapsed.TotalSeconds < seconds)
            {
                // The quota follows elapsed time and not the number of passes, so a slow pass is
                // made up for in the next. At 50,000 calls/s, 0.012 s after the start, 600 frames
                // are due: packets of 250, 250 and 100.
                var due = (long)(watch.Elapsed.TotalSeconds * s.Rate);
                while (written < due && rogue.Network.IsConnected)
                {
                    var n = (int)Math.Min(perPacket, due - written);
                    // Goes straight to the transport, past the typed RemoteCall path, so the
                    // rogue's own sending code does not shape the flood.
                    rogue.Network.Transport.Send(0, packet.AsSpan(0, n * frame.Length));
                    written += n;
                }
                host.Step();
                bystander.Step();
                rogue.Step();
                if (letGo is null && !rogue.Network.IsConnected) letGo = watch.Elapsed.TotalSeconds;
                // Samples about ten times a second. The mark moves on by a fixed 0.1 s, so after a
                // long pass the following passes sample until it has caught up.
                if (watch.Elapsed.TotalSeconds >= nextSample)
                {
                    nextSample += 0.1;
                    // Passing false forces no collection, so the peak includes garbage not yet
                    // collected.
                    heapMax = Math.Max(heapMax, GC.GetTotalMemory(false));
                    bufferedMax = Math.Max(bufferedMax, host.Network.BufferedCount);
                }
                Thread.Sleep(5);
            }
            // What is still on its way arrives.
            var drain = Stopwatch.StartNew();
            // Stepping goes on for a second without new writes, so frames still in the sockets or
            // queues reach the final figures.
            while (drain.Elapsed.TotalSeconds < 1) { host.Step(); bystander.Step(); rogue.Step(); Thread.Sleep(1); }
            heapMax = Math.Max(heapMax, GC.GetTotalMemory(false));
            // DroppedFrames includes the refused ones, hence the subtraction: 1,000 dropped with
            // 200 refused leaves 800 dropped by limits. Heap growth is in millions of bytes.
            Console.WriteLine(string.Join(" | ",
                s.Name, written, counting.Frames, host.Network.DroppedFrames - host.Network.RefusedFrames, host.Network.RefusedFrames,
                $"{bufferedMax}/{host.Network.BufferedCount}", ((heapMax - heapBefore) / 1e6).ToString("F1", CultureInfo.InvariantCulture),
                hostLog.Bytes, byLog.Bytes, letGo?.ToString("F2", CultureInfo.InvariantCulture) ?? "-"));
            foreach (var line in hostLog.Sample) Console.WriteLine("    host: " + line);
        }
        finally
        {
            // Runs after a timeout or failed setup step in the block too, so the sockets are
            // released. Disposing the counting wrapper disposes the host's transport inside it.
            rogue.Network.Transport.Dispose();
            bystander.Network.Transport.Dispose();
            counting.Dispose();
        }
    }

    /// <summary>
    /// Encodes one complete frame, in the buffered mode both board calls are declared with.
    /// EndFrame must come before Written is read, and ToArray gives the caller bytes independent of
    /// the writer.
    /// </summary>
    private static byte[] Call(ViewId channel, string name, int sender, WireArg arg)
    {
        var w = new FrameWriter();
        CallFrame.Write(w, sender, CallMode.AllBuffered, -1, channel, name, [arg]);
        w.EndFrame();
        return w.Written.ToArray();
    }

    /// <summary>Counts the bytes a log file would take (a line per message with time, level and category) and keeps the first lines.</summary>
    private sealed class CountingLogs : ILoggerFactory
    {
        private readonly List<string> _sample = [];
        public long Bytes;
        public IReadOnlyList<string> Sample => _sample;
        public void Reset() { Bytes = 0; _sample.Clear(); }
        public ILogger CreateLogger(string categoryName) => new Logger(this, categoryName);
        public void AddProvider(ILoggerProvider provider) { }
        public void Dispose() { }

        private sealed class Logger(CountingLogs owner, string category) : ILogger
        {
            public IDisposable? BeginScope<TState>(TState state) where TState : notnull => null;
            /// <summary>
            /// Messages below Information are neither formatted nor counted.
            /// </summary>
            public bool IsEnabled(LogLevel logLevel) => logLevel >= LogLevel.Information;
            public void Log<TState>(LogLevel logLevel, EventId eventId, TState state, Exception? exception, Func<TState, Exception?, string> formatter)
            {
                if (!IsEnabled(logLevel)) return;
                // The fixed timestamp stands in for a real one of the same width. With its
                // trailing space it takes 25 characters, which the sample cuts off again below.
                var line = $"2026-01-01T00:00:00.000Z {logLevel} {category}: {formatter(state, exception)}";
                owner.Bytes += line.Length + 1;
                // Keeps the first six warnings or worse, so a flood of log lines cannot grow the
                // sample and distort the heap figure.
                if (owner._sample.Count < 6 && logLevel >= LogLevel.Warning) owner._sample.Add(line[25..]);
            }
        }
    }

    /// <summary>Counts the frames the host receives.</summary>
    private sealed class CountingTransport(ITransport inner) : ITransport, ITransportHandler
    {
        private ITransportHandler _handler = null!;
        public long Frames;
        public bool Listen(int port) => inner.Listen(port);
        public int LocalPort => inner.LocalPort;
        public void Connect(string address, int port, ReadOnlySpan<byte> hello) => inner.Connect(address, port, hello);
        public void Send(int connection, ReadOnlySpan<byte> packet) => inner.Send(connection, packet);
        public void Disconnect(int connection, ReadOnlySpan<byte> reason) => inner.Disconnect(connection, reason);
        /// <summary>
        /// Puts itself in the real handler's place for the poll, remembering that handler first
        /// because the callbacks below forward to it.
        /// </summary>
        public void Poll(ITransportHandler handler) { _handler = handler; inner.Poll(this); }
        public void Stop() => inner.Stop();
        public void Dispose() => inner.Dispose();
        public byte[]? OnConnectRequest(string address, int port, ReadOnlySpan<byte> hello) => _handler.OnConnectRequest(address, port, hello);
        public void OnConnected(int connection, string address, int port, ReadOnlySpan<byte> hello) => _handler.OnConnected(connection, address, port, hello);
        public void OnDisconnected(int connection, string reason, ReadOnlySpan<byte> data) => _handler.OnDisconnected(connection, reason, data);
        public void OnData(int connection, ReadOnlySpan<byte> packet)
        {
            // Walks the packet by its little-endian length prefixes, which do not count their own
            // four bytes. With two frames of length 46 in 100 bytes, pos goes 0, 50, 100 and
            // Frames rises by two; the loop ends when no whole prefix is left.
            for (var pos = 0; pos + 4 <= packet.Length;)
            {
                var len = (int)BinaryPrimitives.ReadUInt32LittleEndian(packet[pos..]);
                pos += 4 + len;
                Frames++;
            }
            // The host gets the packet unchanged, whatever was counted.
            _handler.OnData(connection, packet);
        }
    }
}
