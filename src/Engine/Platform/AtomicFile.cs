using System.Diagnostics;
using System.Runtime.InteropServices;
using System.Text;

namespace Engine;

/// <summary>
/// Replaces a file so that a crash at any moment leaves either the old or the new content: the new
/// content goes to a temporary file in the same folder, is flushed to disk, renamed over the old file,
/// and the folder itself is flushed so the rename survives a power cut.
/// </summary>
public static class AtomicFile
{
    private const string TemporarySuffix = ".tmp";

    private static bool s_folderSyncUnavailable;

    public static void WriteAllText(string path, string contents)
    {
        var folder = Path.GetDirectoryName(Path.GetFullPath(path))!;
        Directory.CreateDirectory(folder);
        var temporary = TemporaryPathFor(path, Environment.ProcessId);
        try
        {
            using (var stream = new FileStream(temporary, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                stream.Write(Encoding.UTF8.GetBytes(contents));
                stream.Flush(flushToDisk: true);
            }
            File.Move(temporary, path, overwrite: true);
        }
        catch
        {
            TryDelete(temporary);
            throw;
        }
        FlushFolder(folder);
    }

    /// <summary>
    /// Removes temporary files that writers of <paramref name="path"/> left behind when they died
    /// mid-write; files of writers that are still running are left alone.
    /// </summary>
    public static void RemoveAbandonedTemporaries(string path)
    {
        var folder = Path.GetDirectoryName(Path.GetFullPath(path))!;
        var prefix = Path.GetFileName(path) + ".";
        try
        {
            if (!Directory.Exists(folder)) return;
            foreach (var candidate in Directory.EnumerateFiles(folder, prefix + "*" + TemporarySuffix))
            {
                var middle = Path.GetFileName(candidate)[prefix.Length..^TemporarySuffix.Length];
                if (int.TryParse(middle, out var writer) && !IsRunning(writer)) TryDelete(candidate);
            }
        }
        catch (Exception exception) when (exception is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"Leftover temporary files of {path} could not be listed: {exception.Message}");
        }
    }

    internal static string TemporaryPathFor(string path, int processId) => $"{path}.{processId}{TemporarySuffix}";

    private static bool IsRunning(int processId)
    {
        if (processId == Environment.ProcessId) return true;
        try
        {
            using var process = Process.GetProcessById(processId);
            return !process.HasExited;
        }
        catch (ArgumentException)
        {
            return false;
        }
        catch (InvalidOperationException)
        {
            return false;
        }
    }

    private static void TryDelete(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (IOException)
        {
        }
        catch (UnauthorizedAccessException)
        {
        }
    }

    /// <summary>.NET cannot open a folder as a stream, so the folder is synced through the C library.</summary>
    private static void FlushFolder(string folder)
    {
        if (OperatingSystem.IsWindows() || s_folderSyncUnavailable) return;
        try
        {
            var descriptor = NativeMethods.open(folder, 0);
            if (descriptor < 0) return;
            NativeMethods.fsync(descriptor);
            NativeMethods.close(descriptor);
        }
        catch (Exception exception) when (exception is DllNotFoundException or EntryPointNotFoundException)
        {
            // The rename is already done; without the C library it is durable once the system flushes.
            s_folderSyncUnavailable = true;
            Log.Warning($"Folders cannot be synced to disk on this system: {exception.Message}");
        }
    }

    private static class NativeMethods
    {
        [DllImport("libc", SetLastError = true)]
        public static extern int open([MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags);

        [DllImport("libc", SetLastError = true)]
        public static extern int fsync(int descriptor);

        [DllImport("libc", SetLastError = true)]
        public static extern int close(int descriptor);
    }
}
