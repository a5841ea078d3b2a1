using Velzo.Data;
using Velzo.Foundation;

namespace DataServices;

/// <summary>
/// Front of the local store. The store opens on first use, in the persistent data folder, with
/// the configured key (<see cref="LocalStoreKey"/>), and stays open until <see cref="AppQuit"/>.
/// </summary>
public sealed class DataServiceFactor
{
    public const string DatabaseFileName = "VelzoClient.db";

    public IDataservice LocalService;

    public DataServiceFactor(IDataservice localService)
    {
        LocalService = localService;
    }

    public enum ServiceType
    {
        Local = 0,
    }

    /// <summary>The current world's store front, opened on first use.</summary>
    public static DataServiceFactor Instance => Front.Override ?? Front.Opened.Value;

    /// <summary>Why the store could not be opened (this run then reads nothing and saves nothing); null when it opened.</summary>
    public LocalStoreException? OpenFailure { get; init; }

    /// <summary>True once the store has been opened (reading it does not open it).</summary>
    public static bool IsOpen => World.HasCurrent && (Front.Override != null || Front.Opened.IsValueCreated);

    private static Holder Front => PerWorld<Holder>.Current;

    public IDataservice GetService(ServiceType type) => LocalService;

    public List<T> GetDatas<T>(ServiceType type)
        where T : class => GetService(type).GetDatas<T>();

    public List<T> GetDatas<T>(int skip, int count, ServiceType type)
        where T : class => GetService(type).GetDatas<T>(skip, count);

    public T? GetData<T>(string id, ServiceType type)
        where T : class => GetService(type).GetData<T>(id);

    public bool SaveData<T>(string id, T data, ServiceType type)
        where T : class => GetService(type).SaveData(id, data);

    public int Delete(string id, ServiceType type) => GetService(type).Delete(id);

    public void Clear(ServiceType type) => GetService(type).Clear();

    public void CloseConnect(ServiceType type) => GetService(type).CloseConnect();

    public void AppQuit(ServiceType type) => GetService(type).CloseConnect();

    /// <summary>Makes <see cref="Instance"/> answer with this front (tests, tools); null restores the default.</summary>
    internal static void Use(DataServiceFactor? factor) => Front.Override = factor;

    private static DataServiceFactor Open()
    {
        var folder = DataFolders.Persistent;
        try
        {
            try
            {
                Directory.CreateDirectory(folder);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException)
            {
                throw new LocalStoreException(LocalStoreFailureKind.FolderUnusable, $"the data folder {folder} cannot be made: {e.Message}", e);
            }

            var key = LocalStoreKey.Resolve(folder, storeExists: File.Exists(Path.Combine(folder, DatabaseFileName)));
            return new DataServiceFactor(new SqlCipherService(DatabaseFileName, key, folder, DataFolders.PackagedData));
        }
        catch (Exception e) when (e is LocalStoreException or IOException or UnauthorizedAccessException or Microsoft.Data.Sqlite.SqliteException)
        {
            // The game plays on without saving; the login window tells the player.
            var failure = e as LocalStoreException ?? new LocalStoreException(LocalStoreFailureKind.Other, e.Message, e);
            if (failure.Kind == LocalStoreFailureKind.FolderUnusable)
            {
                BLog.LogWarning("本地数据库打开失败: " + failure.Message);
            }
            else
            {
                BLog.LogError("本地数据库打开失败: " + failure.Message);
            }

            return new DataServiceFactor(new UnavailableDataservice()) { OpenFailure = failure };
        }
    }

    // One store per world: a failed open is remembered, as the first failure said why.
    private sealed class Holder
    {
        public readonly Lazy<DataServiceFactor> Opened = new(Open);
        public DataServiceFactor? Override;
    }
}
