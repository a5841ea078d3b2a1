/*
 * Drives the login windows as a player would, through LobbyRig, with the server behind a
 * ScriptedWire that can fail or rewrite chosen answers. A test sets up the wire, the network state
 * or the AfterStep callback first, then opens the login, taps a button and ticks the world until a
 * scene, a toast or a popup appears. The outcome is read from the scene manager, the server data
 * records and the list of sent requests. AfterStep is used to look at or change the records
 * between two login steps, before the flow picks the next scene.
 */
using System.Text.Json.Nodes;
using QuarnelUI;
using TarnwickNetServices;
using Velzo.Engine.Platform;
using Velzo.Engine.Settings;
using Velzo.Scenes;
using Velzo.Server;

namespace Velzo.GameServer.Tests;

/// <summary>The login windows against the real host: "StartBtn", its failures, the tutorial choice and the server-less window.</summary>
[Collection(ClientCollection.Name)]
public sealed class LoginWindowRoadTests
{
    /// <summary>
    /// Each value breaks the login at a different point: before a request goes out, at the user
    /// login, at the account info request, or in the content of an account info answer that itself
    /// succeeds.
    /// </summary>
    public enum Trouble
    {
        NoNetwork,
        Refused,
        AccountInfoFails,
        NoVehicle,
    }

    [Theory]
    [InlineData(Trouble.NoNetwork, LoginWin.NoNetworkTip)]
    [InlineData(Trouble.Refused, LoginWin.LoginFailedTip)]
    [InlineData(Trouble.AccountInfoFails, LoginWin.LoginInfoFailedText)]
    [InlineData(Trouble.NoVehicle, LoginWin.LoginInfoFailedText)]
    public async Task ATroubledLoginShowsItsToastSeedsNothingAndLetsStartBePressedAgain(Trouble trouble, string toast)
    {
        await using var server = await ServerRig.StartAsync();
        if (trouble == Trouble.Refused)
        {
            // The device's account exists under another password.
            await server.LoginAsync("device-trouble-" + trouble, "111111");
        }

        // The same device name as in the registration above. For Refused, the game therefore meets
        // an account whose password is not its own.
        using var game = new LobbyRig(server, "device-trouble-" + trouble);
        switch (trouble)
        {
            case Trouble.NoNetwork:
                game.Platform.Reachability = NetworkReachability.NotReachable;
                break;
            case Trouble.AccountInfoFails:
                // The wire answers this path with HTTP 500 itself and does not pass it to the
                // server. The user login before it still succeeds.
                game.Wire.Fail[ServiceConfig.Adr_LoginInfo] = true;
                break;
            case Trouble.NoVehicle:
                // The envelope still reports success, only its vehicle list is empty, so the login
                // has to reject the content and not the status.
                game.Wire.Rewrite[ServiceConfig.Adr_LoginInfo] = data => data["carList"] = new JsonArray();
                break;
        }

        var login = game.OpenLogin();
        game.Tap(login, "StartBtn");
        // Both conditions are needed: the toast may be up while the window is still entering, and
        // a tap at that time would not test the restart.
        Assert.True(game.RunUntil(() => game.Toasts.Count > 0 && !login.IsEntering));
        // Gives a second toast time to appear, which Assert.Single below would then catch.
        game.Wait();

        Assert.StartsWith(toast, Assert.Single(game.Toasts), StringComparison.Ordinal);
        Assert.False(game.Root.IsModalWaiting);
        Assert.IsType<SceneLogin>(game.Mgr.CurrentScene);
        Assert.True(login.IsShowing);
        Assert.False(game.Mgr.IsLoginToServer);
        // A seeded profile of a new account would hold 500 gold, so 0 shows that the profile was
        // left alone.
        Assert.Equal(0, ServerDataManager.I.MainPlayerData.coinCount);
        if (trouble == Trouble.NoNetwork)
        {
            Assert.Empty(game.Wire.Sent);
        }

        // The start button is live again.
        game.Tap(login, "StartBtn");
        game.Wait();
        // One user login per press, so two presses give 2, also where the failure only comes at
        // the account info. Without a network neither press reaches the wire.
        Assert.Equal(trouble == Trouble.NoNetwork ? 0 : 2, game.Wire.Count(ServiceConfig.Adr_UserLogin));
    }

    [Fact]
    public async Task AFirstLoginEmptiesTheStoreBeforeTheAccountLoadsAndALaterOneKeepsIt()
    {
        // Passed to both rigs so that the second finds the first one's store. A rig given a folder
        // does not delete it, so this test does.
        var folder = Path.Combine(Path.GetTempPath(), "velzo-lobby-" + Guid.NewGuid().ToString("N"));
        try
        {
            await using var server = await ServerRig.StartAsync();
            using (var game = new LobbyRig(server, "device-first", folder))
            {
                // Planted before the login as a marker: its absence later shows that the store was
                // emptied.
                game.Store.SaveData(ServerDataManager.TaskDataName, new ServerTaskdata());
                var login = game.OpenLogin();
                bool emptiedBeforeItems = false;
                login.AfterStep = step =>
                {
                    // The callback runs after a step, so a missing marker here means that the
                    // store was emptied no later than the end of Items.
                    if (step == LoginSequence.Step.Items)
                    {
                        emptiedBeforeItems = game.Store.GetData<ServerTaskdata>(ServerDataManager.TaskDataName) == null;
                    }
                };
                game.Tap(login, "StartBtn");
                Assert.True(game.RunUntil(() => game.Mgr.CurrentScene is not SceneLogin));
                Assert.True(login.FirstLogin);
                Assert.True(emptiedBeforeItems);

                // Kept by a later login of the same device.
                game.Store.SaveData(ServerDataManager.TaskDataName, new ServerTaskdata());
            }

            // The first rig is disposed, so the store file is closed before it is opened again.
            // The server is the same one and knows the device now, which makes this login a later
            // one.
            using (var again = new LobbyRig(server, "device-first", folder))
            {
                var login = again.OpenLogin();
                again.Tap(login, "StartBtn");
                Assert.True(again.RunUntil(() => again.Mgr.CurrentScene is not SceneLogin));
                Assert.False(login.FirstLogin);
                Assert.NotNull(again.Store.GetData<ServerTaskdata>(ServerDataManager.TaskDataName));
            }
        }
        finally
        {
            ServerRig.TryDelete(folder);
        }
    }

    /// <summary>
    /// What BattleSceneData holds when the flow chooses the next scene: nothing, or level 1001.
    /// </summary>
    public enum Saved
    {
        None,
        Battle,
    }

    /// <summary>The novice level when the tutorial is not passed, whatever is saved; the resume question only after it.</summary>
    [Theory]
    [InlineData(false, Saved.Battle)]
    [InlineData(false, Saved.None)]
    [InlineData(true, Saved.None)]
    public async Task TheTutorialDecidesBetweenTheNoviceLevelAndTheLobby(bool passed, Saved saved)
    {
        await using var server = await ServerRig.StartAsync();
        using var game = new LobbyRig(server, "device-tutorial-" + passed + saved);
        if (passed)
        {
            // A new account's answer carries 0 here; 1 marks the tutorial as passed.
            game.Wire.Rewrite[ServiceConfig.Adr_LoginInfo] = data => data["noviceLevelPass"] = 1;
        }

        var login = game.OpenLogin();
        login.AfterStep = step =>
        {
            // Written after the CurrentLevel step, so that step cannot overwrite it and the flow
            // finds it when choosing the scene.
            if (step == LoginSequence.Step.CurrentLevel && saved == Saved.Battle)
            {
                ServerDataManager.I.BattleSceneData.LevelID = 1001;
            }
        };
        game.Tap(login, "StartBtn");
        Assert.True(game.RunUntil(() => game.Mgr.CurrentScene is not SceneLogin && !game.Mgr.bSceneChange));

        // Gives the window only if it is showing, so a popup that is absent or merely hidden
        // passes.
        Assert.Null(game.Window<PopUpWin>()?.IsShowing is true ? game.Window<PopUpWin>() : null);
        if (passed)
        {
            Assert.IsType<SceneMainUI>(game.Mgr.CurrentScene);
            return;
        }

        var tutorial = game.Mgr.GetLevelIDByType(Property.eLevelPatternType.eLevelPatternType_NewGuide)!;
        Assert.IsAssignableFrom<SceneBattle>(game.Mgr.CurrentScene);
        Assert.True(game.Mgr.IsNewGuide());
        // The novice level from its very start. With Saved.Battle this also shows that the saved
        // level 1001 was not taken up.
        Assert.Equal((tutorial.ID, 0, 0), (game.Mgr.levelProperty!.levelID, game.Mgr.CurSceneIndex, game.Mgr.CurPointIndex));
    }

    [Fact]
    public async Task APassInTheAnswerClearsTheResendFlagWithoutATutorialRequest()
    {
        await using var server = await ServerRig.StartAsync();
        using var game = new LobbyRig(server, "device-pass");
        game.Wire.Rewrite[ServiceConfig.Adr_LoginInfo] = data => data["noviceLevelPass"] = 1;
        var login = game.OpenLogin();
        login.AfterStep = step =>
        {
            if (step == LoginSequence.Step.Tutorial)
            {
                // Raised after the Tutorial step, so it must be the rest of the login that clears
                // it again.
                ServerDataManager.I.newGuideData.needSendPass = true;
            }
        };
        game.Tap(login, "StartBtn");
        Assert.True(game.RunUntil(() => game.Mgr.CurrentScene is SceneMainUI));

        var guide = ServerDataManager.I.newGuideData;
        Assert.True(guide.bPassed);
        Assert.False(guide.needSendPass);
        Assert.Equal(0, game.Wire.Count(ServiceConfig.Adr_NewguideLevel));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public async Task ASavedBattleAfterThePassedTutorialAsksFirstThenResumesOrClearsIt(bool resume)
    {
        await using var server = await ServerRig.StartAsync();
        using var game = new LobbyRig(server, "device-resume-" + resume);
        game.Wire.Rewrite[ServiceConfig.Adr_LoginInfo] = data => data["noviceLevelPass"] = 1;
        var login = game.OpenLogin();
        login.AfterStep = step =>
        {
            if (step == LoginSequence.Step.CurrentLevel)
            {
                // Sub-level 1 differs from the default start at 0, so the resume case can tell a
                // resumed battle from a fresh one.
                var battle = ServerDataManager.I.BattleSceneData;
                battle.LevelID = 1001;
                battle.SubLevelIndex = 1;
                battle.PointIndex = 0;
            }
        };
        game.Tap(login, "StartBtn");
        Assert.True(game.RunUntil(() => game.Window<PopUpWin>()?.IsShowing == true));
        var box = game.Window<PopUpWin>()!;
        Assert.Equal(LoginFlow.ResumeBattleBox, box.MessageBoxID);
        // Time in which a flow that did not wait for the answer would have left the login scene.
        game.Wait(0.2);
        Assert.IsType<SceneLogin>(game.Mgr.CurrentScene);
        Assert.True(login.IsShowing, "the window waits for the answer");

        (resume ? box.ApplyCallback : box.CancelCallBack)!();
        Assert.True(game.RunUntil(() => game.Mgr.CurrentScene is not SceneLogin && !game.Mgr.bSceneChange));
        if (resume)
        {
            Assert.IsAssignableFrom<SceneBattle>(game.Mgr.CurrentScene);
            // The same level, sub-level and point as planted above: 1001, 1, 0.
            Assert.Equal((1001u, 1, 0), (game.Mgr.levelProperty!.levelID, game.Mgr.CurSceneIndex, game.Mgr.CurPointIndex));
        }
        else
        {
            Assert.IsType<SceneMainUI>(game.Mgr.CurrentScene);
            // Declining must also drop the saved battle, or the next login would ask again.
            Assert.False(ServerDataManager.I.BattleSceneData.HasBattleData());
        }
    }

    [Fact]
    public async Task TheServerlessWindowGoesToTheLobbyAboutASecondAfterShowingWithoutARequest()
    {
        await using var server = await ServerRig.StartAsync();
        using var game = new LobbyRig(server, "device-pc");
        // Set before the scene change, because the login scene picks its window from it. The
        // passed tutorial leads to the lobby and not to the novice level.
        game.Mgr.UseLocalLogin = true;
        ServerDataManager.I.newGuideData.bPassed = true;
        game.Mgr.GotoScene(eSceneType.eSceneType_Login);
        Assert.True(game.RunUntil(() => game.Window<LoginWinPC>()?.IsShowing == true));

        // Brackets the delay: no scene request after 50 frames, one after 70.
        game.Tick(50);
        Assert.DoesNotContain(eSceneType.eSceneType_MainUI, game.Mgr.SceneRequests);
        game.Tick(20);
        Assert.Contains(eSceneType.eSceneType_MainUI, game.Mgr.SceneRequests);
        Assert.True(game.RunUntil(() => game.Mgr.CurrentScene is SceneMainUI && !game.Mgr.bSceneChange));
        Assert.Null(game.Window<LoginWinPC>());

        // The hub then asks the server; the login itself asked nothing.
        Assert.DoesNotContain(game.Wire.Sent, s => s.Path is ServiceConfig.Adr_UserLogin or ServiceConfig.Adr_LoginInfo or ServiceConfig.Adr_MockLogin);
    }

    /// <summary>
    /// A letter in the number, an empty number and an empty password are refused on the spot; only
    /// the last case goes out to the server.
    /// </summary>
    [Theory]
    [InlineData("1990000000a", "secret", false)]
    [InlineData("", "secret", false)]
    [InlineData("19900000042", "", false)]
    [InlineData("19900000042", "secret", true)]
    public async Task TheTestLoginTakesOnlyANumberAndKeepsOnlyTheNumber(string mobile, string password, bool logsIn)
    {
        await using var server = await ServerRig.StartAsync();
        using var game = new LobbyRig(server, "device-mobile");
        game.Mgr.IsUseDebugCommand = true;
        var login = game.OpenLogin();
        var page = (Velzo.Engine.UI.UiComponent)login.Find("TestLogin")!;
        Assert.True(page.Visible, "the debug setting shows the test-login page");
        page.GetChild("mobile")!.Text = mobile;
        page.GetChild("Password")!.Text = password;

        game.Tap(page, "TestLoginBtn");
        if (!logsIn)
        {
            // Leaves time for a request or a toast, so that the empty lists below mean something.
            game.Wait(0.2);
            Assert.Empty(game.Wire.Sent);
            Assert.Empty(game.Toasts);
            Assert.False(StoredSettings.HasKey(LoginWin.MobileSetting));
            return;
        }

        Assert.True(game.RunUntil(() => game.Mgr.CurrentScene is not SceneLogin), string.Join(", ", game.Toasts) + " | " + string.Join(", ", game.Wire.Sent.Select(static s => s.Path)));
        Assert.Equal(1, game.Wire.Count(ServiceConfig.Adr_MockLogin));
        Assert.Equal(mobile, StoredSettings.GetString(LoginWin.MobileSetting));
        // Writes the settings out first, so the files searched below hold what this login stored.
        StoredSettings.Store.Save();
        foreach (var file in Directory.GetFiles(game.Folder, "*.json"))
        {
            Assert.DoesNotContain(password, File.ReadAllText(file), StringComparison.Ordinal);
        }
    }
}
