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

    /// <summary>Deletes the row with this id, whatever its type; returns the number of rows deleted.</summary>
    int Delete(string id);

    void Clear();

    void CloseConnect();
}

/// <summary>The local store could not be opened; the database file is left as it was.</summary>
public sealed class LocalStoreException : Exception
{
    public LocalStoreException(string message)
        : base(message)
    {
    }

    public LocalStoreException(string message, Exception inner)
        : base(message, inner)
    {
    }

    public LocalStoreException()
    {
    }
}
