using System.Text;

namespace Velzo.Engine.Platform;

/// <summary>Small file helpers that log instead of throwing.</summary>
public static class AppFiles
{
    public static bool Exists(string path) => File.Exists(path);

    /// <summary>Copies <paramref name="source"/> to <paramref name="destination"/>, creating its folder; false (and a warning) on failure.</summary>
    public static bool Copy(string source, string destination, bool overwrite = true)
    {
        try
        {
            var dir = Path.GetDirectoryName(Path.GetFullPath(destination));
            if (!string.IsNullOrEmpty(dir))
            {
                Directory.CreateDirectory(dir);
            }

            File.Copy(source, destination, overwrite);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            EngineLog.Warning($"copy {source} -> {destination} failed: {e.Message}");
            return false;
        }
    }

    /// <summary>The file's bytes, or null (and a warning) when it cannot be read.</summary>
    public static byte[]? ReadBytes(string path)
    {
        try
        {
            return File.ReadAllBytes(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            EngineLog.Warning($"read {path} failed: {e.Message}");
            return null;
        }
    }

    /// <summary>The file's UTF-8 text, or null (and a warning) when it cannot be read.</summary>
    public static string? ReadText(string path)
    {
        var bytes = ReadBytes(path);
        return bytes == null ? null : new UTF8Encoding(false).GetString(bytes).TrimStart('\uFEFF');
    }

    /// <summary>Deletes the file when it exists; false (and a warning) when it could not be deleted.</summary>
    public static bool Delete(string path)
    {
        try
        {
            if (File.Exists(path))
            {
                File.Delete(path);
            }

            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            EngineLog.Warning($"delete {path} failed: {e.Message}");
            return false;
        }
    }

    /// <summary>
    /// Replaces <paramref name="path"/> with <paramref name="bytes"/> so that a reader sees either the old
    /// file or the new one whole: the bytes go to a temporary file beside it, are flushed to disk, and the
    /// temporary file is then renamed over the target.
    /// </summary>
    public static void WriteAtomic(string path, ReadOnlySpan<byte> bytes)
    {
        var full = Path.GetFullPath(path);
        var dir = Path.GetDirectoryName(full)!;
        Directory.CreateDirectory(dir);
        var temp = TempPathFor(full);
        try
        {
            using (var stream = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                stream.Write(bytes);
                stream.Flush(true);
            }

            File.Move(temp, full, true);
        }
        catch
        {
            TryDeleteQuietly(temp);
            throw;
        }
    }

    /// <summary>Writes <paramref name="text"/> as UTF-8 (no byte-order mark) through <see cref="WriteAtomic(string, ReadOnlySpan{byte})"/>.</summary>
    public static void WriteAtomic(string path, string text) => WriteAtomic(path, new UTF8Encoding(false).GetBytes(text));

    /// <summary>The temporary file an atomic write of <paramref name="path"/> uses.</summary>
    public static string TempPathFor(string path) => path + ".tmp";

    private static void TryDeleteQuietly(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Left behind; the next write replaces it.
        }
    }
}
