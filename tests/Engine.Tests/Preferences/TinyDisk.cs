using System.Diagnostics;

namespace Engine.Tests.Preferences;

/// <summary>A small tmpfs mounted at a fresh folder (root only), to run code on a disk that fills up or turns read-only; unmounted when disposed.</summary>
public sealed class TinyDisk : IDisposable
{
    private bool _mounted;

    /// <summary>Mounts a disk of <paramref name="kilobytes"/> KB; when that is not possible here, <see cref="SkipReason"/> says why.</summary>
    public TinyDisk(int kilobytes)
    {
        Path = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "fi-disk-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path);
        if (!OperatingSystem.IsLinux()) { SkipReason = "a tmpfs can only be mounted on Linux"; return; }
        var (code, output) = Run("mount", "-t", "tmpfs", "-o", $"size={kilobytes}k,mode=0777", "tmpfs", Path);
        if (code != 0) { SkipReason = $"a tmpfs cannot be mounted here (needs root): {output.Trim()}"; return; }
        _mounted = true;
    }

    public string Path { get; }
    /// <summary>Why the disk could not be mounted, or null.</summary>
    public string? SkipReason { get; }
    public string File(string name) => System.IO.Path.Combine(Path, name);

    /// <summary>Fills what is left of the disk with one file, which <see cref="Free"/> removes.</summary>
    public void Fill()
    {
        var buffer = new byte[4096];
        try
        {
            using var fs = new FileStream(File("filler"), FileMode.Create);
            while (true) { fs.Write(buffer); fs.Flush(); }
        }
        catch (IOException) { }
    }

    public void Free() => System.IO.File.Delete(File("filler"));

    /// <summary>Turns the disk read-only: no process may write it, root included.</summary>
    public void MakeReadOnly()
    {
        var (code, output) = Run("mount", "-o", "remount,ro", Path);
        if (code != 0) throw new InvalidOperationException("remount read-only failed: " + output);
    }

    private static (int code, string output) Run(string file, params string[] args)
    {
        var psi = new ProcessStartInfo(file) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in args) psi.ArgumentList.Add(a);
        try
        {
            using var p = Process.Start(psi)!;
            var err = p.StandardError.ReadToEndAsync();
            var output = p.StandardOutput.ReadToEnd();
            p.WaitForExit();
            return (p.ExitCode, output + err.Result);
        }
        catch (System.ComponentModel.Win32Exception ex) { return (-1, ex.Message); }
    }

    public void Dispose()
    {
        if (_mounted) { Run("umount", "-l", Path); _mounted = false; }
        try { Directory.Delete(Path, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }
}
