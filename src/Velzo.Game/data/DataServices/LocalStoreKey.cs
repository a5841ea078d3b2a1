using System.Security.Cryptography;

namespace DataServices;

/// <summary>
/// The passphrase of the local store: 12 upper-case hexadecimal characters. Taken from the
/// environment variable VELZO_DB_KEY, else from a per-user key file in the persistent folder;
/// on first run, when neither exists, a random key is generated and written to that file,
/// readable by its owner only.
/// </summary>
public static class LocalStoreKey
{
    public const string EnvironmentVariable = "VELZO_DB_KEY";
    public const string KeyFileName = "VelzoClient.key";
    public const int Length = 12;

    public static bool IsValid(string? key)
    {
        if (key == null || key.Length != Length)
        {
            return false;
        }

        foreach (var c in key)
        {
            if (c is not ((>= '0' and <= '9') or (>= 'A' and <= 'F')))
            {
                return false;
            }
        }

        return true;
    }

    /// <summary>
    /// The key for the store in this folder; throws <see cref="LocalStoreException"/> when the
    /// configured value is malformed, or when a database already exists but no key is configured
    /// (a new key could never open it).
    /// </summary>
    public static string Resolve(string persistentFolder, Func<string, string?>? environment = null, bool storeExists = false)
    {
        var env = (environment ?? Environment.GetEnvironmentVariable)(EnvironmentVariable);
        if (!string.IsNullOrEmpty(env))
        {
            var trimmed = env.Trim();
            return IsValid(trimmed)
                ? trimmed
                : throw new LocalStoreException(LocalStoreFailureKind.KeyMalformed, $"{EnvironmentVariable} must be {Length} upper-case hexadecimal characters");
        }

        var path = Path.Combine(persistentFolder, KeyFileName);
        if (File.Exists(path))
        {
            var stored = File.ReadAllText(path).Trim();
            return IsValid(stored)
                ? stored
                : throw new LocalStoreException(LocalStoreFailureKind.KeyMalformed, $"the key file {path} does not hold {Length} upper-case hexadecimal characters");
        }

        if (storeExists)
        {
            throw new LocalStoreException(
                LocalStoreFailureKind.KeyMissing,
                $"the local store exists but its key is missing: set {EnvironmentVariable} or restore {path}; the database was left untouched");
        }

        var key = Generate();
        Write(path, key);
        return key;
    }

    public static string Generate() => Convert.ToHexString(RandomNumberGenerator.GetBytes(Length / 2));

    private static void Write(string path, string key)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        var options = new FileStreamOptions { Mode = FileMode.CreateNew, Access = FileAccess.Write };
        if (!OperatingSystem.IsWindows())
        {
            options.UnixCreateMode = UnixFileMode.UserRead | UnixFileMode.UserWrite;
        }

        using var stream = new FileStream(path, options);
        using var writer = new StreamWriter(stream);
        writer.Write(key);
    }
}
