namespace DataServices;

/// <summary>Marks the primary-key column of a stored row type.</summary>
[AttributeUsage(AttributeTargets.Property)]
public sealed class PrimaryKeyAttribute : Attribute;

/// <summary>One saved record of the local store.</summary>
public sealed class DataPackage
{
    [PrimaryKey]
    public string Id { get; set; } = string.Empty;

    public string? JsonData { get; set; }

    public string? DataTypeName { get; set; }

    /// <summary>Local time of the last save; stored as ticks.</summary>
    public DateTime UpdateTime { get; set; }
}

/// <summary>The local store's operations.</summary>
public interface IDataservice
{
    List<T> GetDatas<T>()
        where T : class;

    List<T> GetDatas<T>(int skip, int count)
        where T : class;

    T? GetData<T>(string id)
        where T : class;

    /// <summary>Saves the record whole under id; false (and logged) when nothing was written.</summary>
    bool SaveData<T>(string id, T data)
        where T : class;

    /// <summary>True when a non-empty row with this id and the type's name is stored, whether or not it still reads as the type.</summary>
    bool HasData<T>(string id)
        where T : class => false;

    /// <summary>Deletes the row with this id, whatever its type; returns the number of rows deleted.</summary>
    int Delete(string id);

    void Clear();

    void CloseConnect();
}

/// <summary>Why the local store could not be opened.</summary>
public enum LocalStoreFailureKind
{
    Other = 0,
    WrongKey = 1,
    DamagedFile = 2,
    KeyMissing = 3,
    KeyMalformed = 4,
    FolderUnusable = 5,
}

/// <summary>The local store could not be opened; the database file is left as it was.</summary>
public sealed class LocalStoreException : Exception
{
    public LocalStoreException(string message)
        : base(message)
    {
    }

    public LocalStoreException(LocalStoreFailureKind kind, string message, Exception? inner = null)
        : base(message, inner)
    {
        Kind = kind;
    }

    public LocalStoreFailureKind Kind { get; }

    public LocalStoreException(string message, Exception inner)
        : base(message, inner)
    {
    }

    public LocalStoreException()
    {
    }
}

/// <summary>A store that could not be opened: reads find nothing and nothing is written.</summary>
public sealed class UnavailableDataservice : IDataservice
{
    public List<T> GetDatas<T>()
        where T : class => [];

    public List<T> GetDatas<T>(int skip, int count)
        where T : class => [];

    public T? GetData<T>(string id)
        where T : class => null;

    public bool SaveData<T>(string id, T data)
        where T : class => false;

    public int Delete(string id) => 0;

    public void Clear()
    {
    }

    public void CloseConnect()
    {
    }
}
