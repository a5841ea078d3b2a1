using Newtonsoft.Json;

namespace TarnwickNetServices;

/// <summary>The server's envelope: a code (0 is success), the answer and a message.</summary>
public sealed class ResponsePackage<T>
{
    /// <summary>Texts stay as sent: no date guessing on dynamic data.</summary>
    internal static readonly JsonSerializerSettings ReadSettings = new() { DateParseHandling = DateParseHandling.None };

    /// <summary>An envelope without a code is no envelope.</summary>
    [JsonProperty("code", Required = Required.Always)]
    public int Code;

    [JsonProperty("data")]
    public T? Data;

    [JsonProperty("msg")]
    public string? Msg;

    /// <summary>Reads an answer text; null when it reads as nothing. Throws the reader's errors on a malformed text.</summary>
    public static ResponsePackage<T>? GetPackage(string text) => JsonConvert.DeserializeObject<ResponsePackage<T>>(text, ReadSettings);
}

/// <summary>The outcome of one request: success only for status 200, content and code 0.</summary>
public readonly record struct LocalRequest<T>(bool IsSuccess, T? Data, string? Msg)
{
    public static LocalRequest<T> Failed(string? msg = null) => new(false, default, msg);
}
