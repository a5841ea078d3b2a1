using Newtonsoft.Json;
using Newtonsoft.Json.Linq;
using TarnwickNetServices.ServerStructs;

namespace TarnwickNetServices;

/// <summary>Logins (each sets the bearer token on success) and the account reads.</summary>
public partial class NetWorkDataServices
{
    private const int VemmoLoginType = 50;

    /// <summary>The test login by mobile number.</summary>
    public virtual bool LoginMock(long mobile, string password, out bool firstLogin, out string msg)
    {
        var result = RequestServer<JObject>(ServiceConfig.Adr_MockLogin, MockLoginBody(mobile, password), false);
        bool ok = TakeLogin(result, out firstLogin);
        msg = Text(result.Msg);
        return ok;
    }

    public virtual void LoginMockAsync(long mobile, string password, Action<bool>? callback) =>
        Post<JObject>(ServiceConfig.Adr_MockLogin, MockLoginBody(mobile, password), false, r => callback?.Invoke(TakeLogin(r, out _)));

    /// <summary>The platform's social login.</summary>
    public virtual bool Login(int type, string code, string state, out string msg)
    {
        var result = RequestServer<JObject>(ServiceConfig.Adr_SocialLogin, SocialLoginBody(type, code, state), false);
        msg = Text(result.Msg);
        return TakeLogin(result, out _);
    }

    public virtual void LoginAsync(int type, string code, string state, Action<bool>? callback) =>
        Post<JObject>(ServiceConfig.Adr_SocialLogin, SocialLoginBody(type, code, state), false, r => callback?.Invoke(TakeLogin(r, out _)));

    /// <summary>The publisher's account login; the callback gets (success, first login).</summary>
    public virtual void LoginVemmoAsync(string uuid, string openid, string unionId, string nickname, string username, string avatar, string mobile, Action<bool, bool>? callback)
    {
        var body = JsonBody(w =>
        {
            w.WritePropertyName("type");
            w.WriteValue(VemmoLoginType);
            WriteText(w, "uuid", uuid);
            WriteText(w, "openid", openid);
            WriteText(w, "unionId", unionId);
            WriteText(w, "nickname", nickname);
            WriteText(w, "username", username);
            WriteText(w, "avatar", avatar);
            WriteText(w, "mobile", mobile);
        });
        Post<JObject>(ServiceConfig.Adr_MockLogin, body, false, r =>
        {
            bool ok = TakeLogin(r, out var first);
            callback?.Invoke(ok, first);
        });
    }

    /// <summary>The device-identifier login; the callback gets (success, first login).</summary>
    public virtual void UserLoginAsync(string username, string password, Action<bool, bool>? callback)
    {
        var body = JsonBody(w =>
        {
            WriteText(w, "username", username);
            WriteText(w, "password", password);
        });
        Post<JObject>(ServiceConfig.Adr_UserLogin, body, false, r =>
        {
            bool ok = TakeLogin(r, out var first);
            callback?.Invoke(ok, first);
        });
    }

    public virtual bool GetLoginInfo(out LoginInfo? data, out string msg) => Blocking(ServiceConfig.Adr_LoginInfo, null, out data, out msg);

    public virtual void GetLoginInfoAsync(Action<bool, string, LoginInfo?>? callback) => Awaitable(ServiceConfig.Adr_LoginInfo, null, callback);

    public virtual bool GetUserInfo(out UserInfo? data, out string msg) => Blocking(ServiceConfig.Adr_UserInfo, null, out data, out msg);

    public virtual void GetUserInfoAsync(Action<bool, string, UserInfo?>? callback) => Awaitable(ServiceConfig.Adr_UserInfo, null, callback);

    private static string MockLoginBody(long mobile, string password) => JsonBody(w =>
    {
        w.WritePropertyName("mobile");
        w.WriteValue(mobile);
        WriteText(w, "password", password);
    });

    private static string SocialLoginBody(int type, string code, string state) => JsonBody(w =>
    {
        w.WritePropertyName("type");
        w.WriteValue(type);
        WriteText(w, "code", code);
        WriteText(w, "state", state);
    });

    private static void WriteText(JsonWriter writer, string name, string? value)
    {
        writer.WritePropertyName(name);
        writer.WriteValue(value ?? string.Empty);
    }

    /// <summary>
    /// Takes the token of a login answer. A failed login, or one whose answer has no token text,
    /// keeps the token in force and hands out first login false.
    /// </summary>
    private bool TakeLogin(LocalRequest<JObject> result, out bool firstLogin)
    {
        firstLogin = false;
        if (!result.IsSuccess || result.Data?["token"] is not JValue { Type: JTokenType.String } value || string.IsNullOrEmpty((string?)value))
        {
            return false;
        }

        token = "Bearer " + (string?)value;
        firstLogin = result.Data["firstLogin"] is JValue { Type: JTokenType.Boolean } first && (bool)first;
        return true;
    }

    /// <summary>The blocking form of an endpoint whose answer is read as a record.</summary>
    private bool Blocking<T>(string path, string? body, out T? data, out string msg)
    {
        var result = RequestServer<T>(path, body, true);
        data = result.IsSuccess ? result.Data : default;
        msg = Text(result.Msg);
        return result.IsSuccess;
    }

    /// <summary>The awaitable form of an endpoint whose answer is read as a record: (success, message, record).</summary>
    private void Awaitable<T>(string path, string? body, Action<bool, string, T?>? callback) =>
        Post<T>(path, body, true, r => callback?.Invoke(r.IsSuccess, Text(r.Msg), r.IsSuccess ? r.Data : default));
}
