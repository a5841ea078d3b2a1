/*
 * Checks that changing the quality or the language on the player page sends the client back
 * through the login window, and that the lobby afterwards holds as many objects and windows as
 * before. Each test starts a server and a client, then repeats one round trip: open the page from
 * the hub, change the setting, log in again, check the stored value, count what is alive. The
 * helpers must run in that order, since each waits for the state the next one taps on.
 */
using QuarnelUI;
using Velzo.Engine.Platform;
using Velzo.Engine.Settings;
using Velzo.Engine.UI;
using Velzo.Foundation;
using Velzo.Scenes;

namespace Velzo.GameServer.Tests;

/// <summary>The player page's quality and language switches, reached from the hub by taps: each goes back through the whole login.</summary>
[Collection(ClientCollection.Name)]
public sealed class SettingsRoadTests
{
    private const string Returning = "demo-returning";

    private static PlayerWin OpenPlayerPage(LobbyRig game)
    {
        var hub = game.Window<BaseWin>();
        Assert.True(hub is { IsShowing: true });
        Assert.True(game.RunUntil(() => hub.RefreshPending == 0 && !game.Root.IsModalWaiting), "the hub's refresh never ended");
        game.Tap(hub, "Btn_PlayerInfor");
        var page = game.Window<PlayerWin>();
        Assert.True(page is { IsShowing: true });
        return page;
    }

    /// <summary>Back at the login window, then through it to the lobby again.</summary>
    private static void LoginAgain(LobbyRig game)
    {
        // The scene alone is not enough: the login window must also be ready and showing before
        // its button can be tapped.
        Assert.True(game.RunUntil(() => game.Mgr.CurrentScene is SceneLogin && game.Window<LoginWin>() is { IsReady: true, IsShowing: true }), "no login window");
        game.Tap(game.Window<LoginWin>()!, "StartBtn");
        Assert.True(game.RunUntil(() => game.Mgr.CurrentScene is SceneMainUI && !game.Mgr.bSceneChange && game.Window<BaseWin>() is { IsShowing: true }), string.Join(", ", game.Toasts));
    }

    /// <summary>The object and window counts once they have held for a second of frames.</summary>
    private static (int Objects, int Windows) Settled(LobbyRig game)
    {
        // No real count is negative, so the first frame can't match and the run of equal frames
        // starts from zero.
        var last = (-1, -1);
        int same = 0;
        Assert.True(game.RunUntil(() =>
        {
            var now = (game.World.LiveObjectCount, game.Root.NumChildren);
            // One differing frame resets the run, so an object created late starts the wait over;
            // 60 matches in a row are needed.
            same = now == last ? same + 1 : 0;
            last = now;
            return same >= 60;
        }), "the lobby never settled");
        return last;
    }

    [Fact]
    public async Task QualityChangesGoThroughTheLoginAgainAndRoundTripsKeepTheObjectCount()
    {
        await using var server = await ServerRig.StartAsync(debug: true);
        using var game = new LobbyRig(server, Returning);
        game.StartAndLeave();
        // Level 1 is neither "high" (2) nor "low" (0), so the first tap is a real change too.
        Application.QualityLevel = 1;
        var counts = new List<(int Objects, int Windows)>();
        foreach (var page in (string[])["high", "low", "high", "low"])
        {
            var win = OpenPlayerPage(game);
            var settings = (UiComponent)win.GetObjectByName("SettingDetail")!;
            game.Tap(settings, "Video_" + page);
            int level = page == "low" ? 0 : page == "medium" ? 1 : 2;
            // The fallback of -1 keeps a missing setting apart from "low", which is stored as 0.
            Assert.Equal(level, StoredSettings.GetInt(SettingKeys.QualtyLevel, -1));
            Assert.Equal(level == 0 ? 30 : 60, StoredSettings.GetInt(SettingKeys.SettingFPS, -1));
            LoginAgain(game);
            Assert.Equal(level, Application.QualityLevel);

            // The windows of before were disposed with the packages.
            Assert.True(win.IsDisposed);
            counts.Add(Settled(game));
        }

        // The tier decides some scene objects: the same tier, the same count.
        Assert.Equal((counts[0], counts[1]), (counts[2], counts[3]));
    }

    [Fact]
    public async Task LanguageChangesGoThroughTheLoginSwitchTheTextsAndThreeRoundTripsKeepTheObjectCount()
    {
        await using var server = await ServerRig.StartAsync(debug: true);
        using var game = new LobbyRig(server, Returning);
        var lang = Velzo.Data.LocalizationManager.I;
        var load = lang.LoadConfigAsync();
        // The texts must be loaded before a language is selected, because later lines compare real
        // strings from them.
        Assert.True(game.RunUntil(() => load.IsCompleted), "the language files did not load");
        lang.SelectLanguage("English");
        game.StartAndLeave();
        Assert.Equal("Fit a full set of weapons first", lang.GetValue("Tips_105"));
        var counts = new List<(int Objects, int Windows)>();
        // A span can't live across an await, so the body of this loop has to stay synchronous.
        foreach (var (language, text) in (ReadOnlySpan<(string, string)>)[("ChineseSimplified", "请先装满武器"), ("English", "Fit a full set of weapons first"), ("ChineseSimplified", "请先装满武器")])
        {
            var win = OpenPlayerPage(game);
            Assert.Contains(language, win.LanguageComboBox!.Values);
            win.LanguageComboBox.Value = language;
            win.OnLanguageChanged();
            LoginAgain(game);
            Assert.Equal(language, StoredSettings.GetString(Velzo.Data.LocalizationManager.LanguageSetting));
            Assert.Equal(text, lang.GetValue("Tips_105"));
            Assert.True(win.IsDisposed);
            counts.Add(Settled(game));
        }

        // All three counts must be equal although the languages differ: unlike the quality tier, a
        // language may not change the number of objects.
        Assert.Equal([counts[0], counts[0]], counts.Skip(1));
    }
}
