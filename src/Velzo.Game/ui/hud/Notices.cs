/*
 * Shows pickup notices one after another on the HUD. A pickup looks up its table row and ShowDest
 * queues the text key and icon; when nothing is running, the first entry is shown at once.
 * OnUpdate feeds Step, which after each ShowDestTime shows the next entry or hides the notice and
 * goes idle. isUpdate marks a running sequence and keeps a new pickup from cutting the current
 * notice short.
 */
using Table;
using Velzo.Data;
using Velzo.Engine.UI;
using Velzo.Scenes;

namespace QuarnelUI;

/// <summary>The HUD notice naming an accessory or passive skill just picked up; notices queue, one per <see cref="ShowDestTime"/>.</summary>
public sealed class PlayerWeaponAccessoriesUI : Component
{
    public UiText? AccessoriesDest = new() { Name = "AccessoriesDest", FontSize = 30f, Touchable = false };
    public UiImage? AccessoriesIcon = new() { Name = "AccessoriesIcon", Touchable = false };
    public HudAnimator? DestAni = new();
    public float ShowDestTime = 1f;

    /// <summary>
    /// Holds only waiting notices; the one on show has already been taken out.
    /// </summary>
    public List<string> InfoList { get; } = new();

    public bool isUpdate { get; private set; }

    public float updateTime;

    /// <summary>True while the notice is on show.</summary>
    public bool IsShown { get; private set; }

    public void OnPickupAccessories(uint AccessoriesID)
    {
        var row = DataCache.GetTableData<TableAccessorieGroup>(r => r.AccGroupID == AccessoriesID);
        if (row != null)
        {
            ShowDest(row.dest, row.icon);
        }
    }

    public void OnPickupPassiveSkill(uint skillID)
    {
        var row = DataCache.GetTableData<Tablepassiveskills>(r => r.ID == skillID);
        if (row != null)
        {
            ShowDest(row.dest, row.icon);
        }
    }

    public void ShowDest(string? info, string? icon)
    {
        AddDestInfo(info, icon);
        // Three pickups at once with ShowDestTime 1 show at about 0, 1 and 2 s, and the notice
        // hides at about 3 s.
        if (!isUpdate)
        {
            Enabled = true;
            isUpdate = true;
            updateTime = 0f;
            SetDestInfo();
        }
    }

    /// <summary>
    /// SetDestInfo splits at the first comma, so the text key must not contain one; the icon may.
    /// </summary>
    public void AddDestInfo(string? info, string? icon) => InfoList.Add((info ?? string.Empty) + "," + (icon ?? string.Empty));

    public void SetDestInfo()
    {
        if (InfoList.Count == 0)
        {
            return;
        }

        var entry = InfoList[0];
        int comma = entry.IndexOf(',', StringComparison.Ordinal);
        var key = comma < 0 ? entry : entry[..comma];
        var icon = comma < 0 ? string.Empty : entry[(comma + 1)..];
        if (AccessoriesDest != null)
        {
            AccessoriesDest.Text = LocalizationManager.I.GetValue(key);
        }

        if (AccessoriesIcon != null)
        {
            // An icon that cannot be made clears the image, so the previous notice's icon does not
            // linger.
            AccessoriesIcon.Key = TemplateFactory.createFromSprite(icon) != null ? icon : null;
        }

        SetAccessoriesDestVisible(true);
        InfoList.RemoveAt(0);
    }

    public void SetAccessoriesDestVisible(bool visible)
    {
        // Without text or animator IsShown stays as it is, though the queue still moves on.
        if (AccessoriesDest == null || DestAni == null)
        {
            return;
        }

        IsShown = visible;
        // Clears both triggers so that only the latest one stays set.
        DestAni.ResetTrigger("Show");
        DestAni.ResetTrigger("Hide");
        DestAni.SetTrigger(visible ? "Show" : "Hide");
    }

    public void Init() => SetAccessoriesDestVisible(false);

    protected override void OnStart() => SetAccessoriesDestVisible(false);

    // Runs on the fixed step once per frame, so a paused battle still times its notices.
    protected override void OnUpdate() => Step(World.Time.FixedDeltaTime);

    public void Step(float dt)
    {
        if (!isUpdate)
        {
            return;
        }

        updateTime += dt;
        if (updateTime < ShowDestTime)
        {
            return;
        }

        updateTime = 0f;
        if (InfoList.Count > 0)
        {
            SetDestInfo();
        }
        else
        {
            SetAccessoriesDestVisible(false);
            isUpdate = false;
        }
    }
}
