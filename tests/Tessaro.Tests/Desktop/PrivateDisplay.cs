using System.Diagnostics;
using System.Net.Sockets;

namespace Tessaro.Tests.Desktop;

/// <summary>
/// An X server of the test's own (Xvfb, without access control, on a display number nobody
/// holds), ended by its process id when the test is done.
/// </summary>
internal sealed class PrivateDisplay : IDisposable
{
    private readonly Process server;

    private PrivateDisplay(Process server, int number)
    {
        this.server = server;
        Number = number;
    }

    /// <summary>Why these tests cannot run here, or null.</summary>
    public static string? SkipReason => File.Exists("/usr/bin/Xvfb") ? null : "Xvfb is not installed (apt-get install xvfb).";

    /// <summary>The display's number (DISPLAY is ":" and this).</summary>
    public int Number { get; }

    /// <summary>The path of the display's socket.</summary>
    public string Socket => SocketPath(Number);

    /// <summary>The socket of display <paramref name="number"/>.</summary>
    public static string SocketPath(int number) => $"/tmp/.X11-unix/X{number}";

    /// <summary>A display number that no server or lock holds now.</summary>
    public static int FreeNumber(int from) => Enumerable.Range(from, 400)
        .First(n => !File.Exists($"/tmp/.X{n}-lock") && !File.Exists(SocketPath(n)));

    /// <summary>Starts a server with the extra arguments and waits until it takes connections.</summary>
    public static PrivateDisplay Start(params string[] extra)
    {
        for (int attempt = 0; ; attempt++)
        {
            int number = FreeNumber(600 + Random.Shared.Next(200));
            var psi = new ProcessStartInfo("Xvfb") { UseShellExecute = false, RedirectStandardError = true, RedirectStandardOutput = true };
            psi.ArgumentList.Add(":" + number);
            foreach (var a in new[] { "-nolisten", "tcp", "-screen", "0", "800x600x24" }.Concat(extra))
                psi.ArgumentList.Add(a);
            var p = Process.Start(psi)!;
            p.BeginErrorReadLine();
            p.BeginOutputReadLine();
            var sw = Stopwatch.StartNew();
            while (!p.HasExited && sw.Elapsed < TimeSpan.FromSeconds(30))
            {
                if (Answers(SocketPath(number)))
                    return new PrivateDisplay(p, number);
                Thread.Sleep(50);
            }
            // Another server took the number first, or this one never came up: try another.
            if (!p.HasExited)
                p.Kill();
            p.WaitForExit();
            p.Dispose();
            Assert.True(attempt < 5, "Xvfb did not start");
        }
    }

    public void Dispose()
    {
        if (!server.HasExited)
            server.Kill();
        server.WaitForExit();
        server.Dispose();
    }

    private static bool Answers(string path)
    {
        if (!File.Exists(path))
            return false;
        try
        {
            using var s = new Socket(AddressFamily.Unix, SocketType.Stream, ProtocolType.Unspecified);
            s.Connect(new UnixDomainSocketEndPoint(path));
            return true;
        }
        catch (SocketException)
        {
            return false;
        }
    }
}
