using System.Runtime.InteropServices;

namespace Lastlight.RenderTests.Network;

/// <summary>
/// A Linux tap device whose Ethernet frames this process reads and writes through its file descriptor
/// (/dev/net/tun). The kernel side is an ordinary interface that can be moved into a network namespace;
/// the descriptor stays with us, so every frame the namespace sends comes to <see cref="Read"/> and
/// every frame we <see cref="Write"/> arrives there as if from a cable. The device exists as long as
/// the descriptor is open (it is not made persistent), so a crashed test leaves no interface behind.
/// </summary>
public sealed class TapDevice : IDisposable
{
    private const uint TUNSETIFF = 0x400454ca;
    private const short IFF_TAP = 0x0002, IFF_NO_PI = 0x1000;
    private const int O_RDWR = 2, O_CLOEXEC = 0x80000, O_NONBLOCK = 0x800;
    private const short POLLIN = 0x1;
    private const int EAGAIN = 11, EINTR = 4;

    private int _fd;

    public string Name { get; }

    private TapDevice(string name, int fd)
    {
        Name = name;
        _fd = fd;
    }

    /// <summary>Makes the tap <paramref name="name"/> (at most 15 characters) in this thread's network namespace.</summary>
    public static TapDevice Create(string name)
    {
        if (name.Length is 0 or > 15) throw new ArgumentException("an interface name has 1 to 15 characters", nameof(name));
        int fd = open("/dev/net/tun", O_RDWR | O_CLOEXEC | O_NONBLOCK);
        if (fd < 0) throw new InvalidOperationException($"cannot open /dev/net/tun: errno {Marshal.GetLastPInvokeError()}");
        // struct ifreq: the name (16 bytes, NUL-terminated), then the flags (a short) in a 24-byte union.
        var ifreq = new byte[40];
        System.Text.Encoding.ASCII.GetBytes(name, ifreq);
        BitConverter.TryWriteBytes(ifreq.AsSpan(16), (short)(IFF_TAP | IFF_NO_PI));
        if (ioctl(fd, TUNSETIFF, ifreq) < 0)
        {
            int errno = Marshal.GetLastPInvokeError();
            close(fd);
            throw new InvalidOperationException($"cannot make the tap device {name}: errno {errno}");
        }
        return new TapDevice(name, fd);
    }

    /// <summary>
    /// Waits up to <paramref name="timeoutMs"/> for one frame and copies it into <paramref name="buffer"/>;
    /// returns its length, or 0 when none came (or the device is closed).
    /// </summary>
    public int Read(byte[] buffer, int timeoutMs)
    {
        int fd = _fd;
        if (fd < 0) return 0;
        var poll = new PollFd { fd = fd, events = POLLIN };
        int ready = Poll(ref poll, 1, timeoutMs);
        if (ready <= 0) return 0;
        long n = read(fd, buffer, (nuint)buffer.Length);
        if (n < 0)
        {
            int errno = Marshal.GetLastPInvokeError();
            if (errno is EAGAIN or EINTR) return 0;
            // the interface went away (its namespace was deleted): nothing more will come
            return 0;
        }
        return (int)n;
    }

    /// <summary>Hands one frame to the kernel, as if it had come in on the interface's cable.</summary>
    public bool Write(byte[] frame)
    {
        int fd = _fd;
        return fd >= 0 && write(fd, frame, (nuint)frame.Length) == frame.Length;
    }

    public void Dispose()
    {
        int fd = Interlocked.Exchange(ref _fd, -1);
        if (fd >= 0) close(fd);
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct PollFd
    {
        public int fd;
        public short events;
        public short revents;
    }

    private static int Poll(ref PollFd fd, uint count, int timeoutMs) => poll(ref fd, count, timeoutMs);

    [DllImport("libc", SetLastError = true)]
    private static extern int open([MarshalAs(UnmanagedType.LPStr)] string path, int flags);

    [DllImport("libc", SetLastError = true)]
    private static extern int ioctl(int fd, nuint request, byte[] arg);

    [DllImport("libc", SetLastError = true)]
    private static extern int poll(ref PollFd fds, uint nfds, int timeout);

    [DllImport("libc", SetLastError = true)]
    private static extern long read(int fd, byte[] buffer, nuint count);

    [DllImport("libc", SetLastError = true)]
    private static extern long write(int fd, byte[] buffer, nuint count);

    [DllImport("libc")]
    private static extern int close(int fd);
}
