using System.Xml;
using System.Xml.Linq;
using DataServices;
using QuarnelUI;
using Velzo.Engine.Platform;
using Velzo.Engine.Tasks;
using Velzo.Foundation;
using Velzo.Server;
using Velzo.Services;

namespace Velzo.Scenes;

/// <summary>
/// Controller of the login scene. It opens the login panel and owns the data-change file, through
/// which a new version asks once for a change of the stored player data.
/// </summary>
public sealed class SceneLogin : SceneBase
{
    public const string FileName = "DBDataChange.xml";
    public const string LocalFileName = "LocalDBDataChange.xml";

    /// <summary>Full path of the working copy of the data-change file; empty when there is none.</summary>
    public string DataPath = string.Empty;

    /// <summary>Where the shipped file lies; the packaged data folder unless a test moves it.</summary>
    public string PackagedFolder { get; set; } = AppPaths.PackagedDataPath;

    /// <summary>The writable data folder; the persistent folder unless a test moves it.</summary>
    public string WritableFolder { get; set; } = string.Empty;

    /// <summary>True in the development environment, where the shipped file is used directly.</summary>
    public bool IsDevelopment { get; set; } = PlatformState.Current.IsDevBuild;

    public override bool IsBattleScene() => false;

    public override void PlayBackgroundMusic()
    {
    }

    /// <summary>Finds the working copy (the path step), then applies it. Awaited once in the login flow.</summary>
    public async Task ChangeDatas()
    {
        await GetVersionUpdatePath();
        if (!string.IsNullOrEmpty(DataPath))
        {
            LoadFile(DataPath);
        }
    }

    /// <summary>The path step: copies the shipped file beside the working copy and renews the copy on a new version.</summary>
    public async Task GetVersionUpdatePath()
    {
        var packaged = Path.Combine(PackagedFolder, FileName);
        if (IsDevelopment)
        {
            DataPath = File.Exists(packaged) ? packaged : string.Empty;
            return;
        }

        var writable = string.IsNullOrEmpty(WritableFolder) ? AppPaths.PersistentDataPath : WritableFolder;
        var plain = Path.Combine(writable, FileName);
        var local = Path.Combine(writable, LocalFileName);

        // The packaged folder is a plain folder here: copy when the file is shipped.
        await GameTask.NextFrame();
        if (!File.Exists(packaged))
        {
            DataPath = string.Empty;
            return;
        }

        try
        {
            Directory.CreateDirectory(writable);
            File.Copy(packaged, plain, true);
            if (!File.Exists(local))
            {
                File.Copy(plain, local, false);
            }
            else if (!CheckVersion(local, plain))
            {
                return;
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            EngineLog.Error("DBDataChange copy error:" + e.Message);
            DataPath = string.Empty;
            return;
        }

        DataPath = File.Exists(local) ? local : string.Empty;
    }

    /// <summary>The version of a data-change file; empty when it has none or cannot be read.</summary>
    public static string GetVersion(string path)
    {
        try
        {
            var root = XDocument.Load(path).Element("Data");
            return root?.Element("AppVersion")?.Attribute("version")?.Value ?? string.Empty;
        }
        catch (Exception e) when (e is IOException or XmlException or UnauthorizedAccessException)
        {
            EngineLog.Error("DBDataChange read error:" + path + " " + e.Message);
            return string.Empty;
        }
    }

    /// <summary>Replaces the working copy when the versions differ; false when a version is not a version number.</summary>
    public static bool CheckVersion(string localpath, string apkpath)
    {
        var localText = GetVersion(localpath);
        var apkText = GetVersion(apkpath);
        if (localText.Length == 0 || apkText.Length == 0)
        {
            return true;
        }

        if (!Version.TryParse(localText, out var localVersion) || !Version.TryParse(apkText, out var apkVersion))
        {
            EngineLog.Error("DBDataChange version error:" + localText + " " + apkText);
            return false;
        }

        if (localVersion != apkVersion)
        {
            File.Copy(apkpath, localpath, true);
        }

        return true;
    }

    /// <summary>
    /// Carries out every request marked "true" and marks it done; the file is saved right after
    /// each request, so a later failure never repeats one that completed.
    /// </summary>
    public static void LoadFile(string path)
    {
        XDocument doc;
        try
        {
            doc = XDocument.Load(path);
        }
        catch (Exception e) when (e is IOException or XmlException or UnauthorizedAccessException)
        {
            BLog.LogError("数据变更文件读取失败:" + path + " " + e.Message);
            return;
        }

        var root = doc.Element("Data");
        if (root == null)
        {
            BLog.LogError("数据变更文件没有Data节点:" + path);
            return;
        }

        foreach (var element in root.Elements())
        {
            var name = element.Name.LocalName;
            if (name is not ("LevelData" or "AFKData" or "ClearData") || (string?)element.Attribute("IsChange") != "true")
            {
                continue;
            }

            try
            {
                Apply(name);
            }
            catch (Exception e) when (e is not OutOfMemoryException)
            {
                BLog.LogError("数据变更失败:" + name + " " + e.Message);
                return;
            }

            element.SetAttributeValue("IsChange", "false");
            try
            {
                doc.Save(path);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                BLog.LogError("数据变更文件保存失败:" + path + " " + e.Message);
                return;
            }
        }
    }

    /// <summary>Deletes the file at the path.</summary>
    public static void DeleteFile(string path)
    {
        if (File.Exists(path))
        {
            File.Delete(path);
        }
    }

    protected override void OnCreate()
    {
        m_SceneName = "LoginScene";
        m_CurrentType = eSceneType.eSceneType_Login;
    }

    protected override void OnStart()
    {
        // The login scene is ready once it starts: the loading window gives way to the login panel.
        UiManager.Instance.CloseWind("LoadingWin");
        PanelManager.Instance.GoToPanel("LoginPanel");
        AudioManager.I.SetAudioListenerPostion(Vector3.Zero);
    }

    private static void Apply(string request)
    {
        switch (request)
        {
            case "LevelData":
                SceneMgr.I.ChangeLevelDatas();
                break;
            case "AFKData":
                SceneMgr.I.ResetAFKData();
                break;
            case "ClearData":
                DataServiceFactor.Instance.Clear(DataServiceFactor.ServiceType.Local);
                ServerDataManager.I.Forget();
                break;
        }
    }
}
