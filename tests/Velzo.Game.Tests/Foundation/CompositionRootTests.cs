using Property;
using TarnwickNetServices;
using Velzo.Foundation;
using Velzo.Game.Tests.Server;
using Velzo.Scenes;
using Velzo.Server;

namespace Velzo.Game.Tests.Foundation;

/// <summary>After a headless launch every hook is plugged into the owner of the player's state.</summary>
public sealed class CompositionRootTests : IDisposable
{
    private readonly string _root = Path.Combine(Path.GetTempPath(), "velzo-root-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        try
        {
            Directory.Delete(_root, true);
        }
        catch (IOException)
        {
        }
    }

    [Fact]
    public void ALaunchPlugsEveryHookIntoThePlayersState()
    {
        using var run = new StartupHarness(_root);
        bool loginAsked = false;
        run.OnLoginRequest = () => loginAsked = true;
        run.LoadScene("Scenes/GameEnter");
        Assert.True(run.RunUntil(() => loginAsked), "the start-up never asked for the login");
        Assert.Empty(GameSetup.UnsetSeams());

        // The vehicle's attack reaches the weapon's damage.
        var state = ServerDataManager.I;
        var main = state.MainPlayerData;
        main.RoleList.Add(new ServerRoleData { CarID = 1, CarLevel = 1, CarAttack = 0 });
        main.CurrentRoleIndex = main.RoleList.Count - 1;
        var plain = new WeaponProperty();
        plain.init(101);
        plain.ResetWeaponHurt();
        main.CurrentRole!.CarAttack = 40;
        var armed = new WeaponProperty();
        armed.init(101);
        armed.ResetWeaponHurt();
        Assert.True(armed.BaseHurt > plain.BaseHurt, $"{armed.BaseHurt} after the vehicle's attack, {plain.BaseHurt} before");

        // Driver level-up spends the player's gold (the profile's) and stores the new level.
        state.MainPlayerData.coinCount = 150;
        var driver = new DirverProperty();
        driver.init(1);
        Assert.True(driver.SetDriverLevel(1));
        Assert.True(driver.DriverLevelUp());
        Assert.Equal(2, driver.CurrentLevel);
        Assert.Equal(50, ItemManager.I.GetItemCount(100, false));
        Assert.Equal(2, main.CurrentDriverData.Level);
        Assert.False(driver.DriverLevelUp(), "200 more are needed, 50 are left");
        Assert.Equal(50, ItemManager.I.GetItemCount(100, false));

        // A replay of the first sub-level reads the choices saved with its progress.
        state.LevelData.CurrentLevelProgress = new() { [0] = new() { [0] = new ServerSubLevelData { levelID = 1001, randomTerrainIndex = [0, 0, 0] } } };
        SceneMgr.I.CurPlanetIndex = 0;
        var replay = new SubLevelProperty();
        replay.init(1001);
        replay.InitTerrainModels(0);
        Assert.Equal([2001u, 2003u, 2004u], replay.terrainDatas.Select(t => t.TerrainID));

        // A kill report goes to the world's game-server client and its success answer takes the count off.
        var wire = new RecordingHandler().ReplyingData("\"ok\"");
        World.Current.SetService(wire.Client());
        replay.MonsterDeath(7, null);
        replay.SubmitKillData();
        var clock = System.Diagnostics.Stopwatch.StartNew();
        while (replay.m_KillLittleCount != 0 && clock.Elapsed < TimeSpan.FromSeconds(10))
        {
            run.Tick();
        }

        Assert.Equal(0, replay.m_KillLittleCount);
        Assert.Contains(wire.Sent, r => r.Path == "/api/client/action" && r.Body == "{\"actionType\":5,\"param\":1}");
    }
}
