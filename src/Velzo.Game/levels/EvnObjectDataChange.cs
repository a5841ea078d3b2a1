/*
 * Places a level's scenery from serialized lists, one group per model, spreading the work over
 * frames. OnStart starts LoadEnvAsset, which runs Load and raises IsLoadDone however Load ends.
 * Load takes the groups in order, loads each model and adds its copies to gameObjects, the list
 * OnDestroy uses to destroy them. A model that fails to load or a bad parent index ends the whole
 * run, and the copies placed before it stay.
 */
using Velzo.Engine.Serialization;
using Velzo.Engine.Tasks;
using Velzo.Foundation;
using Velzo.Scenes;

namespace Velzo.Levels;

/// <summary>One placed copy of a scenery model.</summary>
[Serializable]
public struct EvnObjectInfo
{
    public Vector3 localpos;
    public Quaternion rotate;
    public Vector3 scale;
    /// <summary>
    /// Index into ConvParents; a negative, too large or null entry stops the loading.
    /// </summary>
    public int ParentIndex;
}

/// <summary>The copies of one scenery model.</summary>
[Serializable]
public sealed class EvnObjectGroup
{
    public string PrefabName = string.Empty;
    public List<EvnObjectInfo> EvnObjs = new();
}

/// <summary>Turns a level's placement lists into scenery, a few models per frame.</summary>
public sealed class EvnObjectDataChange : Component
{
    /// <summary>
    /// Load waits a frame after each placed group whose index divides evenly by this. With 2 it
    /// places group 0, waits, places 1 and 2, waits, and so on; 0 means no waiting and also guards
    /// the modulo.
    /// </summary>
    public int LoadForFrame = 2;
    public Transform?[] ConvParents = [];
    public List<EvnObjectGroup>? EvnInfoGroups;

    [DontSerialize]
    public readonly List<GameObject> gameObjects = new();

    /// <summary>True once every group was placed or the loading stopped.</summary>
    public bool IsLoadDone { get; private set; }

    /// <summary>The key a model name is loaded by: the template ending added unless the name holds it.</summary>
    public static string KeyOf(string prefabName) =>
        prefabName.Contains(TemplateFactory.TemplateSuffix, StringComparison.Ordinal) ? prefabName : prefabName + TemplateFactory.TemplateSuffix;

    public async Task LoadEnvAsset()
    {
        try
        {
            await Load();
        }
        finally
        {
            // Set in a finally block, so code waiting on the flag is released even when Load
            // throws or stops early.
            IsLoadDone = true;
        }
    }

    protected override void OnStart() => LoadEnvAsset().Forget();

    protected override void OnDestroy()
    {
        foreach (var o in gameObjects)
        {
            if (!o.IsDestroyed)
            {
                World.Destroy(o);
            }
        }

        gameObjects.Clear();
    }

    private async Task Load()
    {
        if (EvnInfoGroups == null)
        {
            // Lists that are still null get one frame to be assigned before the loading gives up.
            await GameTask.NextFrame();
            if (EvnInfoGroups == null || IsDestroyed)
            {
                return;
            }
        }

        var groups = EvnInfoGroups;
        for (int i = 0; i < groups.Count; i++)
        {
            var group = groups[i];
            if (group == null || string.IsNullOrEmpty(group.PrefabName))
            {
                continue;
            }

            var key = KeyOf(group.PrefabName);
            TemplateAsset? model;
            try
            {
                model = await ResManager.LoadAsync<TemplateAsset>(key, null, true);
            }
            catch (Velzo.Engine.Assets.AssetLoadException)
            {
                model = null;
            }

            // The component may have been destroyed during the await. OnDestroy has then already
            // emptied gameObjects, so copies made now would have no owner to destroy them.
            if (IsDestroyed || GameObject.IsDestroyed)
            {
                return;
            }

            // Null here covers both a caught load exception and a load that gave nothing.
            if (model == null)
            {
                BLog.LogError("场景物件加载失败 key:" + key + " index:" + i.ToString(CultureInfo.InvariantCulture));
                return;
            }

            foreach (var info in group.EvnObjs)
            {
                if (info.ParentIndex < 0 || info.ParentIndex >= ConvParents.Length || ConvParents[info.ParentIndex] == null)
                {
                    BLog.LogError("场景物件父节点错误 key:" + key + " ParentIndex:" + info.ParentIndex.ToString(CultureInfo.InvariantCulture));
                    return;
                }

                var copy = model.Instantiate(World, ConvParents[info.ParentIndex]);
                copy.Transform.LocalPosition = info.localpos;
                copy.Transform.Rotation = info.rotate;
                copy.Transform.LocalScale = info.scale;
                gameObjects.Add(copy);
            }

            if (LoadForFrame != 0 && i % LoadForFrame == 0)
            {
                await GameTask.NextFrame();
                if (IsDestroyed)
                {
                    return;
                }
            }
        }
    }
}
