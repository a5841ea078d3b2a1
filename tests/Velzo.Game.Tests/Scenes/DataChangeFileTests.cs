/*
 * Tests how the login scene carries out the data-change requests in a shipped XML file, keeping a
 * working copy in a writable folder to record what is done. Each test builds a scene harness with
 * temporary folders, and most point a SceneLogin at them, drive ChangeDatas to completion, then
 * check the store, the player data and the file on disk. Starting the login again in the same
 * harness stands for the next program start. The second class drives the whole login flow instead,
 * to check that the file is applied before the player record is read.
 */
using Velzo.Game.Tests.Data;
using Velzo.Scenes;
using Velzo.Server;

namespace Velzo.Game.Tests.Scenes;

public sealed class DataChangeFileTests
{
    /// <summary>
    /// Builds a file with the AFK and clear requests pending unless told otherwise. The method's
    /// name hides the File class within this type, hence the full System.IO.File elsewhere.
    /// </summary>
    private static string File(string version, string clear = "true", string afk = "true") =>
        $"""
        <?xml version="1.0" encoding="utf-8"?>
        <Data>
          <AppVersion version="{version}" />
          <AFKData IsChange="{afk}" />
          <LevelData IsChange="false" />
          <ClearData IsChange="{clear}" />
        </Data>
        """;

    /// <summary>
    /// Development mode is off here, so the login works on a copy in the writable folder; a test
    /// that wants the shipped file used directly turns it on afterwards.
    /// </summary>
    private static SceneLogin Login(SceneFlowHarness h, string packaged, string writable)
    {
        var login = h.World.CreateObject("login").AddComponent<SceneLogin>();
        login.PackagedFolder = packaged;
        login.WritableFolder = writable;
        login.IsDevelopment = false;
        return login;
    }

    /// <summary>
    /// The task is awaited by driving the harness, with a limit so a stuck task fails the test. A
    /// faulted or cancelled task is also completed, hence the second check.
    /// </summary>
    private static void Run(SceneFlowHarness h, SceneLogin login)
    {
        var task = login.ChangeDatas();
        Assert.True(h.RunUntil(() => task.IsCompleted, 10));
        Assert.True(task.IsCompletedSuccessfully);
    }

    // (working copy's version, shipped version) → requests carried out again?
    [Theory]
    [InlineData(null, "1.2", true)]
    [InlineData("1.2", "1.2", false)]
    [InlineData("1.2", "1.3", true)]
    [InlineData("1.2", "1.2.0", true)]
    [InlineData("1.10", "1.9", true)]
    public void ARequestRunsOncePerShippedVersion(string? local, string shipped, bool runs)
    {
        using var h = new SceneFlowHarness();
        using var packaged = new TempFolder();
        using var writable = new TempFolder();
        System.IO.File.WriteAllText(Path.Combine(packaged.Path, SceneLogin.FileName), File(shipped));
        var working = Path.Combine(writable.Path, SceneLogin.LocalFileName);
        if (local != null)
        {
            // A working copy whose requests were already carried out.
            System.IO.File.WriteAllText(working, File(local, "false", "false"));
        }

        var afk = ServerDataManager.I.PlayerAFKData;
        // A marker value: the AFK request sets it to 0, so a surviving 500 shows the request
        // didn't run.
        afk.CurrentAFKTime = 500;
        Run(h, Login(h, packaged.Path, writable.Path));

        // Versions are compared for difference, not order: 1.10 to 1.9 runs, and so does 1.2 to
        // 1.2.0. A missing working copy runs too.
        Assert.Equal(runs ? 1 : 0, h.Store.ClearCount);
        Assert.Equal(runs ? 0 : 500, ServerDataManager.I.PlayerAFKData.CurrentAFKTime);
        // Whether or not anything ran, the working copy must end with no pending request and the
        // shipped version.
        var text = System.IO.File.ReadAllText(working);
        Assert.DoesNotContain("IsChange=\"true\"", text, StringComparison.Ordinal);
        Assert.Contains("version=\"" + shipped + "\"", text, StringComparison.Ordinal);

        // The next start with the same shipped file runs nothing again.
        Run(h, Login(h, packaged.Path, writable.Path));
        // The store's count carries over from the first start, so an unchanged number proves no
        // second clear.
        Assert.Equal(runs ? 1 : 0, h.Store.ClearCount);
    }

    [Fact]
    public void AFailedRequestKeepsTheOnesBeforeItDone()
    {
        using var h = new SceneFlowHarness();
        using var packaged = new TempFolder();
        using var writable = new TempFolder();
        System.IO.File.WriteAllText(Path.Combine(packaged.Path, SceneLogin.FileName), File("2.0"));
        h.Store.FailClear = true;

        // Run still demands a successful task: a failed request is logged and left pending, not
        // thrown to the caller.
        Run(h, Login(h, packaged.Path, writable.Path));
        var text = System.IO.File.ReadAllText(Path.Combine(writable.Path, SceneLogin.LocalFileName));
        // AFKData comes before ClearData, and its finished state must reach the disk even though
        // the later request failed.
        Assert.Contains("<AFKData IsChange=\"false\" />", text, StringComparison.Ordinal);
        Assert.Contains("<ClearData IsChange=\"true\" />", text, StringComparison.Ordinal);
        Assert.Contains(h.Errors, e => e.StartsWith("数据变更失败:ClearData", StringComparison.Ordinal));

        // The next start retries only the one that failed.
        h.Store.FailClear = false;
        Run(h, Login(h, packaged.Path, writable.Path));
        // The version hasn't changed, so the retry comes from the flag still pending in the
        // working copy. The failed attempt isn't in the count.
        Assert.Equal(1, h.Store.ClearCount);
        text = System.IO.File.ReadAllText(Path.Combine(writable.Path, SceneLogin.LocalFileName));
        Assert.DoesNotContain("IsChange=\"true\"", text, StringComparison.Ordinal);
    }

    [Fact]
    public void AFileWithNothingToDoIsNotWrittenAndNoFileMeansNoPath()
    {
        using var h = new SceneFlowHarness();
        using var packaged = new TempFolder();
        using var writable = new TempFolder();
        var login = Login(h, packaged.Path, writable.Path);
        // Neither folder holds a file yet, and the task must still complete normally.
        Run(h, login);
        Assert.Equal(string.Empty, login.DataPath);

        var path = Path.Combine(writable.Path, "done.xml");
        System.IO.File.WriteAllText(path, File("1.0", "false", "false"));
        // An old timestamp is set on purpose: a rewrite, even with identical content, would move
        // it to the present.
        var stamp = new DateTime(2020, 1, 1, 0, 0, 0, DateTimeKind.Utc);
        System.IO.File.SetLastWriteTimeUtc(path, stamp);
        SceneLogin.LoadFile(path);
        Assert.Equal(stamp, System.IO.File.GetLastWriteTimeUtc(path));
        Assert.Equal(0, h.Store.ClearCount);
    }

    [Fact]
    public void InDevelopmentTheShippedFileIsUsedWhereItLies()
    {
        using var h = new SceneFlowHarness();
        using var packaged = new TempFolder();
        using var writable = new TempFolder();
        var shipped = Path.Combine(packaged.Path, SceneLogin.FileName);
        // The AFK request is still pending here, so the file has work to do, yet no copy may
        // appear in the writable folder.
        System.IO.File.WriteAllText(shipped, File("1.0", "false"));
        var login = Login(h, packaged.Path, writable.Path);
        login.IsDevelopment = true;
        Run(h, login);
        Assert.Equal(shipped, login.DataPath);
        Assert.Empty(Directory.GetFiles(writable.Path));
    }
}

public sealed class LoginFlowDataChangeTests
{
    [Fact]
    public void TheLoginFlowAppliesTheFileBeforeItReadsThePlayerRecord()
    {
        using var h = new SceneFlowHarness();
        using var packaged = new TempFolder();
        using var writable = new TempFolder();
        File.WriteAllText(Path.Combine(packaged.Path, SceneLogin.FileName), """
            <Data><AppVersion version="3.0" /><ClearData IsChange="true" /></Data>
            """);
        // Values unlike the defaults, so a record read before the clear would show up as 99 and 7
        // instead of 30 and 30.
        h.Store.SaveData(ServerDataManager.MainPlayerDataName, new ServerMainPlayerData { PlayerMaxStrength = 99, PlayerStrength = 7 });

        h.GotoLocalLogin();
        var login = Assert.IsType<SceneLogin>(h.Mgr.CurrentScene);
        // The folders must be set after the login scene exists and before the harness is driven
        // on, or the flow wouldn't use the test's file.
        login.PackagedFolder = packaged.Path;
        login.WritableFolder = writable.Path;
        login.IsDevelopment = false;

        // The cleared store forgets the tutorial: the novice level follows.
        Assert.True(h.RunUntil(() => h.Mgr.CurrentScene is not SceneLogin));

        Assert.Equal(1, h.Store.ClearCount);
        Assert.Equal(30, ServerDataManager.I.MainPlayerData.PlayerMaxStrength);
        Assert.Equal(30, ServerDataManager.I.MainPlayerData.PlayerStrength);
    }
}
