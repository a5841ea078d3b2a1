/*
 * Turns a name or mobile number with a password into a session token, creating the account on its
 * first login. Both login routes check their input and meet in Login, which reads the account,
 * does the password hashing with no store access open, and then decides inside one write. That
 * write looks the account up again, because it may have changed since the read. Unknown input, a
 * wrong password and a locked account are refused with the same code.
 */
using Microsoft.AspNetCore.Routing;
using Velzo.GameServer.Hosting;
using Velzo.GameServer.Rules;
using Velzo.GameServer.Wire;

namespace Velzo.GameServer.Endpoints;

/// <summary>The logins: the device login by user name, the test login by mobile number; the social login refuses.</summary>
public static class AccountEndpoints
{
    /// <summary>
    /// Accounts are found by kind and name together, so the user name "12345" and the mobile number
    /// 12345 are two different accounts.
    /// </summary>
    public const string UserKind = "user";
    public const string MobileKind = "mobile";

    /// <summary>Wrong passwords within <see cref="FailureWindowSeconds"/> that lock the account.</summary>
    public const int FailuresToLock = 5;
    public const int FailureWindowSeconds = 60;
    public const int LockSeconds = 60;
    public const int TokenDays = 7;
    public const int MaxPasswordLength = 256;

    public static void Map(IEndpointRouteBuilder routes)
    {
        routes.Body("/api/user-login", r => new UserLogin(r.Text("username"), r.Text("password")), (call, req) => LoginByName(call, req), anonymous: true);
        routes.Body("/api/mock-login", r => new MobileLogin(r.Number64("mobile"), r.Text("password")), (call, req) => LoginByMobile(call, req), anonymous: true);
        routes.Refuse("/api/social-login", Codes.LoginRefused, anonymous: true);
    }

    /// <summary>A user name the device login accepts: 1 to 64 of A–Z, a–z, 0–9, "-" and "_".</summary>
    public static bool IsUserName(string name) =>
        name.Length is >= 1 and <= 64 && name.All(c => char.IsAsciiLetterOrDigit(c) || c is '-' or '_');

    private static LoginAnswer LoginByName(ApiCall call, UserLogin req)
    {
        RefusedException.Unless(IsUserName(req.UserName), Codes.LoginRefused);
        return Login(call, UserKind, req.UserName, req.Password, call.Server.Seed.PresetFor(req.UserName, null));
    }

    private static LoginAnswer LoginByMobile(ApiCall call, MobileLogin req)
    {
        RefusedException.Unless(req.Mobile > 0, Codes.LoginRefused);
        var name = req.Mobile.ToString(CultureInfo.InvariantCulture);
        return Login(call, MobileKind, name, req.Password, call.Server.Seed.PresetFor(null, req.Mobile));
    }

    private static LoginAnswer Login(ApiCall call, string kind, string name, string password, SeedPreset? preset)
    {
        RefusedException.Unless(password.Length is >= 1 and <= MaxPasswordLength, Codes.LoginRefused);
        var server = call.Server;
        var iterations = server.Options.PasswordIterations;

        // The slow hash work stays outside the write lock.
        var known = call.Read(s => s.Accounts.Find(kind, name));
        // Either a new hash is made or the stored one is verified, depending on whether the
        // account was known at the read. The write below relies on this: newHash is null exactly
        // when known is not.
        var newHash = known is null ? Secrets.HashPassword(password, iterations) : null;
        var matches = known is not null && Secrets.VerifyPassword(password, known.PasswordHash);
        var (token, tokenHash) = Secrets.NewToken();

        var outcome = call.Write(s =>
        {
            var now = server.Time.Now;
            var account = s.Accounts.Find(kind, name);
            bool first = false;
            if (account is null)
            {
                // The account was there at the read but is gone now, so there is no hash to create
                // it with.
                if (newHash is null)
                {
                    return (Ok: false, First: false);
                }

                var id = NewAccount.Create(s, server, kind, name, newHash, server.Options.Debug ? preset : null);
                account = s.Accounts.Get(id);
                first = true;
            }
            else
            {
                // The lock is tested before the password, so even the right password is refused
                // while it lasts, and such tries add no failure. A null known means another
                // request created the account in between, and a different id means matches belongs
                // to another account.
                if (account.LockedUntil > now || known is null || known.Id != account.Id)
                {
                    return (Ok: false, First: false);
                }

                if (!matches)
                {
                    // With now at 1000 the window starts at 941, which makes 60 seconds counting
                    // both ends. The fifth failure in it locks the account until 1060, and at 1060
                    // the test above lets it through again.
                    if (s.Accounts.AddLoginFailure(account.Id, now, now - FailureWindowSeconds + 1) >= FailuresToLock)
                    {
                        s.Accounts.Lock(account.Id, now + LockSeconds);
                    }

                    return (Ok: false, First: false);
                }

                s.Accounts.ClearLoginFailures(account.Id);
            }

            s.Tokens.DropExpired(account.Id, now);
            // The store receives the token's hash, while the token itself goes out in the answer.
            // Times are in seconds: 7 days are 604800.
            s.Tokens.Insert(tokenHash, account.Id, now + (TokenDays * 24L * 3600));
            return (Ok: true, First: first);
        });

        // Raised after the write has returned normally, by which time a failure or a lock has been
        // recorded.
        RefusedException.Unless(outcome.Ok, Codes.LoginRefused);
        return new LoginAnswer(token, outcome.First);
    }

    private sealed record UserLogin(string UserName, string Password);

    private sealed record MobileLogin(long Mobile, string Password);
}
