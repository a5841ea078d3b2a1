using System.Security.Cryptography;

namespace DataServices;

/// <summary>
/// The password of this install's device login: 32 lower-case hexadecimal characters, made at
/// random on first use and kept in a per-user file readable by its owner only. It is never logged.
/// </summary>
public static class DeviceLoginSecret
{
    public const string FileName = "VelzoDeviceLogin.key";
    public const int Length = 32;

    public static bool IsValid(string? secret) =>
        secret is { Length: Length } && secret.All(static c => c is (>= '0' and <= '9') or (>= 'a' and <= 'f'));

    /// <summary>The secret of the install whose per-user folder is <paramref name="persistentFolder"/>; made there when missing or unreadable.</summary>
    public static string Resolve(string persistentFolder)
    {
        var path = Path.Combine(persistentFolder, FileName);
        if (File.Exists(path))
        {
            var stored = File.ReadAllText(path).Trim();
            if (IsValid(stored))
            {
                return stored;
            }

            // A damaged file cannot log in anyway: a new secret makes a new account on the next first login.
            File.Delete(path);
        }

        var secret = Convert.ToHexString(RandomNumberGenerator.GetBytes(Length / 2)).ToLowerInvariant();
        Write(path, secret);
        return secret;
    }

    private static void Write(string path, string secret)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        var options = new FileStreamOptions { Mode = FileMode.CreateNew, Access = FileAccess.Write };
        if (!OperatingSystem.IsWindows())
        {
            options.UnixCreateMode = UnixFileMode.UserRead | UnixFileMode.UserWrite;
        }

        using var stream = new FileStream(path, options);
        using var writer = new StreamWriter(stream);
        writer.Write(secret);
    }
}
