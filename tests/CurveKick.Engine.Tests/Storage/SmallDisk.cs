using System.Diagnostics;

namespace CurveKick.Engine.Tests.Storage;

/// <summary>
/// A small tmpfs of its own, for making a full disk or a read-only folder for real. Mounting needs
/// root (or the right capability); <see cref="TryMount"/> returns null where it cannot, and the
/// tests then inject the same SQLite error instead.
/// </summary>
internal sealed class SmallDisk : IDisposable
{
    private SmallDisk(string path) { Path = path; }

    public string Path { get; }
    private string Filler => System.IO.Path.Combine(Path, "filler");

    public static SmallDisk? TryMount(int kilobytes = 512)
    {
        if (!OperatingSystem.IsLinux() || Environment.UserName != "root") return null;
        var path = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "ck-disk-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(path);
        if (Run("mount", "-t", "tmpfs", "-o", $"size={kilobytes}k,mode=0755", "tmpfs", path) != 0)
        {
            Directory.Delete(path);
            return null;
        }
        return new SmallDisk(path);
    }

    /// <summary>Writes a file until the disk refuses more.</summary>
    public void Fill()
    {
        using var f = new FileStream(Filler, FileMode.Append, FileAccess.Write, FileShare.None, 1);
        var block = new byte[4096];
        try
        {
            while (true) f.Write(block);
        }
        catch (IOException) { }
        // The last partial block may still sit in the stream: drop it rather than fail on close.
        try { f.SetLength(f.Length); } catch (IOException) { }
    }

    public void Free() => File.Delete(Filler);

    public void MakeReadOnly() => Remount("ro");
    public void MakeWritable() => Remount("rw");

    private void Remount(string mode)
    {
        if (Run("mount", "-o", $"remount,{mode}", Path) != 0) throw new InvalidOperationException($"could not remount {Path} {mode}");
    }

    public void Dispose()
    {
        Run("umount", "-l", Path);
        try { Directory.Delete(Path, recursive: true); } catch (IOException) { }
    }

    private static int Run(string file, params string[] args)
    {
        var start = new ProcessStartInfo(file) { RedirectStandardError = true, RedirectStandardOutput = true, UseShellExecute = false };
        foreach (var a in args) start.ArgumentList.Add(a);
        try
        {
            using var p = Process.Start(start)!;
            p.WaitForExit();
            return p.ExitCode;
        }
        catch (System.ComponentModel.Win32Exception) { return -1; }
    }
}
