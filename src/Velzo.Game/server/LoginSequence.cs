using DataServices;
using QuarnelUI;
using TarnwickNetServices;
using TarnwickNetServices.ServerStructs;
using Velzo.Engine.Platform;
using Velzo.Foundation;
using Velzo.Scenes;

namespace Velzo.Server;

/// <summary>
/// The device login and the account's load into the player-state records: login, the store emptied
/// on a first login, the login info, then the records seeded in order. Runs on the frame loop; the
/// result comes through the callback (true once every record is seeded).
/// </summary>
public sealed class LoginSequence
{
    public const string NoNetworkTip = "ErrorCode_998";
    public const string LoginFailedTip = "ErrorCode_1005000002";
    public const string LoginInfoFailedText = "获取用户信息失败！";

    /// <summary>The seeding steps, in order, as the handler reports them.</summary>
    public enum Step
    {
        Items = 3,
        RefillClock = 4,
        Profile = 5,
        ServerTime = 6,
        Tutorial = 7,
        LoggedIn = 8,
        TutorialPass = 9,
        Levels = 10,
        CurrentLevel = 11,
    }

    /// <summary>Called after each seeding step (for checks).</summary>
    public Action<Step>? AfterStep { get; set; }

    /// <summary>Whether the last login was the account's first.</summary>
    public bool FirstLogin { get; private set; }

    /// <summary>Starts the login as the device of this install; <paramref name="done"/> gets whether the account was loaded.</summary>
    public void Start(Action<bool> done)
    {
        if (Application.InternetReachability == NetworkReachability.NotReachable)
        {
            UiManager.Instance.ShowPopupMessage(NoNetworkTip, string.Empty);
            done(false);
            return;
        }

        string secret;
        try
        {
            secret = DeviceLoginSecret.Resolve(AppPaths.PersistentDataPath);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            BLog.LogError("设备登录密钥无法读取: " + e.Message);
            UiManager.Instance.ShowPopupMessage(LoginFailedTip, string.Empty);
            done(false);
            return;
        }

        var device = Device.DeviceId;
        NetWorkDataServices.I.UserLoginAsync(device, secret, (ok, first) =>
        {
            if (!ok)
            {
                UiManager.Instance.ShowPopupMessage(LoginFailedTip, string.Empty);
                done(false);
                return;
            }

            FirstLogin = first;
            BLog.Log("device login: first login " + (first ? "true" : "false"));
            if (first)
            {
                // No state of an earlier account survives a first login.
                if (DataServiceFactor.IsOpen)
                {
                    DataServiceFactor.Instance.Clear(DataServiceFactor.ServiceType.Local);
                }

                ServerDataManager.Clear();
            }

            Velzo.Services.AnalyticsServices.I.Login(device);
            NetWorkDataServices.I.GetLoginInfoAsync((infoOk, msg, info) =>
            {
                if (!infoOk || info?.User == null)
                {
                    UiManager.Instance.ShowPopupMessage(LoginInfoFailedText + msg, string.Empty);
                    done(false);
                    return;
                }

                Seed(info);
                done(true);
            });
        });
    }

    /// <summary>Seeds the records from a login info answer, in the login's order.</summary>
    public void Seed(LoginInfo info)
    {
        ArgumentNullException.ThrowIfNull(info);
        BLog.LogError("登录服务器成功!");
        var data = ServerDataManager.I;
        data.MainPlayerItems.InitItemByServerData(info.ItemInfos);
        ItemManager.I.InitItemManager();
        AfterStep?.Invoke(Step.Items);

        var user = info.User!;
        DispatchStrengthManager.I.ResetDispatchStrengthTime(user.powerLastChangeTime);
        AfterStep?.Invoke(Step.RefillClock);

        // A profile made afresh (a first login empties the store) gets its cap first, or the scene set-up
        // would take the missing cap for a new player's and fill the energy the server gave.
        var profile = data.MainPlayerData;
        if (profile.PlayerMaxStrength == 0)
        {
            profile.PlayerMaxStrength = SceneMgr.I.GetConfigInt(1);
        }

        profile.UpdateData(user, info.CarInfos is { Count: > 0 } cars ? cars[0] : null);
        AfterStep?.Invoke(Step.Profile);

        ServerTimeManager.I.SetServerTime(user.LoginTime);
        AfterStep?.Invoke(Step.ServerTime);

        data.newGuideData.ReceiveGuideData(info.NewGuideData);
        AfterStep?.Invoke(Step.Tutorial);

        var mgr = SceneMgr.I;
        mgr.IsLoginToServer = true;
        AfterStep?.Invoke(Step.LoggedIn);

        var guide = data.newGuideData;
        if (info.NewGuideLevelPass > 0)
        {
            guide.bPassed = true;
            guide.needSendPass = false;
        }
        else if (guide.needSendPass)
        {
            if (NetWorkDataServices.I.NewGuideLevel(out var pass, out _))
            {
                guide.bPassed = pass > 0;
            }
        }
        else
        {
            guide.bPassed = false;
        }

        guide.SaveData();
        AfterStep?.Invoke(Step.TutorialPass);

        mgr.UpdateServerLevelData(info.LevelInfos ?? []);
        mgr.InitServerData();
        AfterStep?.Invoke(Step.Levels);

        var levels = data.LevelData;
        mgr.CurPlanetIndex = levels.CurrentPlanetIndex;
        mgr.CurSceneIndex = levels.CurrentLevelIndex;
        AfterStep?.Invoke(Step.CurrentLevel);
    }
}
