using System.Net.Sockets;

namespace Tessaro.Tests.Desktop;

/// <summary>
/// A display that answers once and then no more, as one whose server goes away right after a
/// client first reached it: the first connection to its socket is carried through to a real X
/// server, and every later one is taken and closed at once, so the client's X library finds no
/// server there. Its number is claimed with the lock file an X server would leave.
/// </summary>
internal sealed class DisplayThatGoes : IDisposable
{
    private readonly Socket listener = new(AddressFamily.Unix, SocketType.Stream, ProtocolType.Unspecified);
    private readonly List<Socket> open = new();
    private readonly string realSocket;
    private readonly string lockFile;
    private readonly Thread acceptor;
    private int connections;

    /// <summary>Serves the first connection from the X server at <paramref name="realSocket"/>.</summary>
    public DisplayThatGoes(string realSocket)
    {
        this.realSocket = realSocket;
        Number = PrivateDisplay.FreeNumber(800 + Random.Shared.Next(100));
        lockFile = $"/tmp/.X{Number}-lock";
        File.WriteAllText(lockFile, $"{Environment.ProcessId,10}\n");
        listener.Bind(new UnixDomainSocketEndPoint(PrivateDisplay.SocketPath(Number)));
        listener.Listen(8);
        acceptor = new Thread(Accept) { IsBackground = true, Name = "display that goes" };
        acceptor.Start();
    }

    /// <summary>The display's number.</summary>
    public int Number { get; }

    /// <summary>Connections taken so far.</summary>
    public int Connections => Volatile.Read(ref connections);

    public void Dispose()
    {
        listener.Dispose();
        acceptor.Join(5000);
        lock (open)
        {
            foreach (var s in open)
                s.Dispose();
        }
        File.Delete(PrivateDisplay.SocketPath(Number));
        File.Delete(lockFile);
    }

    private void Accept()
    {
        while (true)
        {
            Socket client;
            try
            {
                client = listener.Accept();
            }
            catch (Exception e) when (e is SocketException or ObjectDisposedException)
            {
                return;
            }
            if (Interlocked.Increment(ref connections) > 1)
            {
                client.Dispose();
                continue;
            }
            var server = new Socket(AddressFamily.Unix, SocketType.Stream, ProtocolType.Unspecified);
            server.Connect(new UnixDomainSocketEndPoint(realSocket));
            lock (open)
                open.AddRange(new[] { client, server });
            Pump(client, server);
            Pump(server, client);
        }
    }

    private static void Pump(Socket from, Socket to) => new Thread(() =>
    {
        var buffer = new byte[65536];
        try
        {
            int n;
            while ((n = from.Receive(buffer)) > 0)
                to.Send(buffer, 0, n, SocketFlags.None);
            to.Shutdown(SocketShutdown.Send);
        }
        catch (Exception e) when (e is SocketException or ObjectDisposedException)
        {
        }
    }) { IsBackground = true }.Start();
}
