using System.Net;
using System.Net.Sockets;
using System.Runtime.InteropServices;

namespace Kestrune.Server.Hosting;

/// <summary>Listening sockets bound before the server starts, handed to Kestrel as a duplicated handle.</summary>
internal static class ListenSockets
{
    /// <summary>Connections the kernel queues while nobody accepts yet (the game's first calls at start-up).</summary>
    public const int Backlog = 512;

    /// <summary>Handles can be duplicated and given to Kestrel on Linux and macOS.</summary>
    public static bool CanHandOver => OperatingSystem.IsLinux() || OperatingSystem.IsMacOS();

    public static Socket BindLoopback()
    {
        var socket = new Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp);
        try
        {
            socket.Bind(new IPEndPoint(IPAddress.Loopback, 0));
            socket.Listen(Backlog);
            return socket;
        }
        catch
        {
            socket.Dispose();
            throw;
        }
    }

    /// <summary>A second handle of the same listening socket, owned by whoever it is given to.</summary>
    public static int Duplicate(Socket socket)
    {
        var copy = dup((int)socket.SafeHandle.DangerousGetHandle());
        if (copy < 0)
            throw new IOException($"Could not hand the listening socket over (error {Marshal.GetLastPInvokeError()}).");
        return copy;
    }

    public static void Close(int handle)
    {
        if (handle >= 0)
            _ = close(handle);
    }

    [DllImport("libc", SetLastError = true)]
    private static extern int dup(int fd);

    [DllImport("libc", SetLastError = true)]
    private static extern int close(int fd);
}
