namespace Tessaro.Tests.Storage;

/// <summary>
/// A tiny tmpfs of its own, mounted for one test and unmounted after it: a disk that can be filled
/// to the last byte or made read-only without touching anyone else's files. Needs root.
/// </summary>
internal sealed class SmallDisk : IDisposable
{
    private static readonly Lazy<string?> Reason = new(Probe);

    private bool covered;

    private SmallDisk(string root)
    {
        Root = root;
        Folder = Path.Combine(root, "data");
    }

    /// <summary>Null when tmpfs mounts work here; else why the tests that need them are skipped.</summary>
    public static string? SkipReason => Reason.Value;

    /// <summary>The mount point.</summary>
    public string Root { get; }

    /// <summary>A data folder inside the mount (not made yet).</summary>
    public string Folder { get; }

    /// <summary>Mounts a tmpfs of <paramref name="kilobytes"/> KB.</summary>
    public static SmallDisk Mount(int kilobytes = 64)
    {
        var root = Path.Combine(Path.GetTempPath(), "tessaro-disk-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(root);
        if (Sh($"mount -t tmpfs -o size={kilobytes}k tmpfs '{root}'") != 0)
        {
            Directory.Delete(root);
            throw new InvalidOperationException("mount -t tmpfs failed");
        }
        return new SmallDisk(root);
    }

    /// <summary>Fills every free byte with a file named "filler".</summary>
    public void Fill() => Sh($"dd if=/dev/zero of='{Path.Combine(Root, "filler")}' bs=1k 2>/dev/null");

    /// <summary>Frees what <see cref="Fill"/> took.</summary>
    public void Free() => File.Delete(Path.Combine(Root, "filler"));

    /// <summary>
    /// Makes the data folder read-only, or writable again. A read-only tmpfs is mounted over it
    /// (the kernel refuses to remount a disk read-only while a file on it is open for writing, as
    /// the store's lock file is), so every path in the folder now leads to a read-only file system.
    /// </summary>
    public void SetReadOnly(bool readOnly)
    {
        Directory.CreateDirectory(Folder);
        if (Sh(readOnly ? $"mount -t tmpfs -o ro,size=16k tmpfs '{Folder}'" : $"umount '{Folder}'") != 0)
            throw new InvalidOperationException("mounting a read-only folder failed");
        covered = readOnly;
    }

    /// <inheritdoc />
    public void Dispose()
    {
        if (covered)
            Sh($"umount -l '{Folder}'");
        Sh($"umount -l '{Root}'");
        try
        {
            Directory.Delete(Root, recursive: true);
        }
        catch (IOException)
        {
        }
    }

    private static string? Probe()
    {
        if (Sh("test \"$(id -u)\" = 0") != 0)
            return "Needs root to mount a small tmpfs (a full disk, a read-only folder).";
        try
        {
            using var d = Mount(16);
            return null;
        }
        catch (InvalidOperationException)
        {
            return "mount -t tmpfs is not allowed here, so a full or read-only disk cannot be made.";
        }
    }

    private static int Sh(string command)
    {
        var psi = new System.Diagnostics.ProcessStartInfo("/bin/sh") { RedirectStandardError = true, RedirectStandardOutput = true };
        psi.ArgumentList.Add("-c");
        psi.ArgumentList.Add(command);
        using var p = System.Diagnostics.Process.Start(psi)!;
        p.StandardOutput.ReadToEnd();
        p.StandardError.ReadToEnd();
        p.WaitForExit();
        return p.ExitCode;
    }
}

/// <summary>A test that needs a small tmpfs of its own; skipped, not passed, where mounting is not allowed.</summary>
public sealed class DiskFactAttribute : FactAttribute
{
    public DiskFactAttribute() => Skip = SmallDisk.SkipReason;
}

/// <summary>A theory that needs a small tmpfs of its own.</summary>
public sealed class DiskTheoryAttribute : TheoryAttribute
{
    public DiskTheoryAttribute() => Skip = SmallDisk.SkipReason;
}

/// <summary>A theory that needs a display and a small tmpfs of its own.</summary>
public sealed class WindowDiskTheoryAttribute : TheoryAttribute
{
    public WindowDiskTheoryAttribute() => Skip = Needs.Display ?? SmallDisk.SkipReason;
}
