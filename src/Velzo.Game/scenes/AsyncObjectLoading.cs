using Velzo.Engine.Assets;
using Velzo.Engine.Serialization;
using Velzo.Engine.Tasks;
using Velzo.Foundation;

namespace Velzo.Scenes;

/// <summary>Loads a model by catalogue key, instantiates it and announces the instance.</summary>
public sealed class GameLoadAsyncManager : ComponentSingleton<GameLoadAsyncManager>
{
    public event Action<string, GameObject>? ResLoadedSuccess;

    public event Action<string, GameObject, int>? ResLoadedSuccessEx;

    /// <summary>A load that gave no model: its key and index.</summary>
    public event Action<string, int>? ResLoadedFail;

    public bool IsAppQuit;

    /// <summary>Starts a load of <paramref name="modelName"/>; index below 0 raises the plain event.</summary>
    public void LoadResAsync(string modelName, int index) => Load(modelName, index).Forget();

    protected override void OnAppQuit()
    {
        IsAppQuit = true;
        BLog.LogError("退出了");
    }

    /// <summary>A failed load is announced like one that gave no model.</summary>
    private async Task Load(string modelName, int index)
    {
        TemplateAsset? template;
        try
        {
            template = await ResManager.LoadAsync<TemplateAsset>(modelName, null, true);
        }
        catch (AssetLoadException)
        {
            template = null;
        }

        Loaded(modelName, index, template);
    }

    private void Loaded(string modelName, int index, TemplateAsset? template)
    {
        if (template == null)
        {
            ResLoadedFail?.Invoke(modelName, index);
            return;
        }

        if (IsAppQuit || World.IsQuitting)
        {
            BLog.LogError("APP关闭了，不需要再加载资源 name:" + template.Name);
            return;
        }

        // A model that arrives after its scene was left has nobody to take it.
        if (index < 0 ? ResLoadedSuccess == null : ResLoadedSuccessEx == null)
        {
            return;
        }

        var obj = template.Instantiate(World);
        BLog.LogError("异步加载了:" + obj.Name);
        if (index < 0)
        {
            ResLoadedSuccess?.Invoke(modelName, obj);
        }
        else
        {
            ResLoadedSuccessEx?.Invoke(modelName, obj, index);
        }
    }
}

/// <summary>What an enemy spawner offers the model loader: a place for its enemy template.</summary>
public interface IEnemyModelHolder
{
    TemplateAsset? m_EnemyModel { get; set; }
}

/// <summary>Loads a spawner's enemy template and records it for the whole level.</summary>
public sealed class ModelLoadAsync : Component
{
    /// <summary>Loaded enemy templates by model name, shared by every spawner; emptied when a level is left.</summary>
    public static Dictionary<string, TemplateAsset> loadedObjectDic => PerWorld<LoadedModels>.Current.ByName;

    public string ModelName = string.Empty;

    public IEnemyModelHolder? RefreshEnemyPoint { get; set; }

    public void LoadObject()
    {
        if (string.IsNullOrEmpty(ModelName))
        {
            return;
        }

        var name = ModelName;
        var load = ResManager.LoadAsync<TemplateAsset>(TemplateFactory.rootPath + name, template =>
        {
            if (RefreshEnemyPoint != null)
            {
                RefreshEnemyPoint.m_EnemyModel = template;
            }

            if (template != null && !loadedObjectDic.ContainsKey(name))
            {
                loadedObjectDic[name] = template;
            }
        }, true);
        load.Forget();
    }

    public void ObjectLoaded(int index, TemplateAsset? template)
    {
        if (template == null)
        {
            BLog.LogError("异步加载 预设<" + ModelName + ">没有找到!");
            return;
        }

        if (RefreshEnemyPoint != null)
        {
            RefreshEnemyPoint.m_EnemyModel = template;
        }
    }
}

/// <summary>Hides a dead enemy some scaled seconds after <see cref="EnableHide"/>.</summary>
public sealed class DeadDisableObject : Component
{
    public float DelayDisableTime;

    public bool bUpdateDisable { get; set; }

    public float UpdateTime { get; set; }

    public void EnableHide() => bUpdateDisable = true;

    public void Reset()
    {
        bUpdateDisable = false;
        UpdateTime = 0f;
        GameObject.SetActive(true);
    }

    protected override void OnCreate() => bUpdateDisable = false;

    protected override void OnUpdate()
    {
        if (!bUpdateDisable)
        {
            return;
        }

        UpdateTime += World.Time.DeltaTime;
        if (UpdateTime >= DelayDisableTime)
        {
            GameObject.SetActive(false);
        }
    }
}

/// <summary>Removes its object as soon as it starts.</summary>
public sealed class DestroyAfterInit : Component
{
    protected override void OnStart() => World.Destroy(GameObject);
}

/// <summary>Switches a target off some time after each enable.</summary>
public sealed class ObjectDelayDisable : Component
{
    public float DelayTime;
    public GameObject? DisableObject;

    protected override void OnEnable()
    {
        GameTimerManager.I.RemoveAllTimer(this);
        if (DisableObject != null)
        {
            var target = DisableObject;
            this.ToInvokeDo(() =>
            {
                if (!target.IsDestroyed)
                {
                    target.SetActive(false);
                }
            }, DelayTime);
        }
    }
}

/// <summary>Switches a target on some time after the start.</summary>
public sealed class ObjectDelayEnable : Component
{
    public float DelayTime;
    public GameObject? EnableObject;

    protected override void OnStart()
    {
        if (EnableObject == null)
        {
            return;
        }

        var target = EnableObject;
        target.SetActive(false);
        this.ToInvokeDo(() =>
        {
            if (!target.IsDestroyed)
            {
                target.SetActive(true);
            }
        }, DelayTime);
    }
}

/// <summary>The enemy templates the spawners of one world have loaded, by model name.</summary>
internal sealed class LoadedModels
{
    public Dictionary<string, TemplateAsset> ByName { get; } = new(StringComparer.Ordinal);
}
