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
            var key = LocalStoreKey.Resolve(folder, storeExists: File.Exists(Path.Combine(folder, DatabaseFileName)));
            return new DataServiceFactor(new SqlCipherService(DatabaseFileName, key, folder, DataFolders.PackagedData));
        }
        catch (LocalStoreException e)
        {
            BLog.LogError("本地数据库打开失败: " + e.Message);
            throw;
        }
    }

    // One store per world: a failed open is remembered, as the first failure said why.
    private sealed class Holder
    {
        public readonly Lazy<DataServiceFactor> Opened = new(Open);
        public DataServiceFactor? Override;
    }
}
