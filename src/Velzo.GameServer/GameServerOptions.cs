namespace Velzo.GameServer;

/// <summary>How the server is started: where it keeps its file, what it reads, its clock and switches.</summary>
public sealed class GameServerOptions
{
    /// <summary>The file name of the server's database in <see cref="DataFolder"/>.</summary>
    public const string DatabaseFileName = "VelzoServer.db";

    /// <summary>Loopback port to listen on; 0 takes a free one.</summary>
    public int Port { get; set; }

    /// <summary>Writable folder that holds the database.</summary>
    public string DataFolder { get; set; } = string.Empty;

    /// <summary>The game's content folder (its "table/" and "server/" files).</summary>
    public string ContentFolder { get; set; } = string.Empty;

    /// <summary>The server's only clock.</summary>
    public TimeProvider Clock { get; set; } = TimeProvider.System;

    /// <summary>Seed of the chest rolls; null draws one at start. The same seed rolls the same chest alike.</summary>
    public ulong? RandomSeed { get; set; }

    /// <summary>Debug endpoints and account presets are served only with this on.</summary>
    public bool Debug { get; set; }

    /// <summary>Receives the server's log lines (paths, account ids, codes, times; never bodies, tokens or passwords).</summary>
    public Action<string>? Log { get; set; }

    /// <summary>PBKDF2 rounds for new password hashes.</summary>
    public int PasswordIterations { get; set; } = 100_000;

    /// <summary>Failures to inject, by path (tests only).</summary>
    public FaultPlan Faults { get; } = new();
}
