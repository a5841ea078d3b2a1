using Property;
using QuarnelUI;
using Velzo.Foundation;
using Velzo.Player;
using Velzo.Server;

namespace Velzo.Scenes;

/// <summary>The battle services of the scene manager: the HUD, game over and rebirth, and placing the player's vehicle.</summary>
public sealed class BattleServices
{
    private readonly World _world;
    private readonly Transform _parent;

    /// <summary>The services of one scene manager; the HUD is made under <paramref name="parent"/>.</summary>
    public BattleServices(World world, Transform parent)
    {
        _world = world;
        _parent = parent;
    }

    /// <summary>The battle HUD.</summary>
    public BattleUI? MainUI { get; set; }

    /// <summary>The battle has ended; cleared by a rebirth and every scene load.</summary>
    public bool IsGameOver { get; set; }

    /// <summary>The HUD in a battle scene (created on demand); none elsewhere.</summary>
    public BattleUI? GetBattleUI(SceneBase? scene)
    {
        if (scene == null || !scene.IsBattleScene())
        {
            return null;
        }

        if (MainUI == null || !Component.IsAlive(MainUI))
        {
            InitBattleUI(scene, true);
        }

        return MainUI;
    }

    public void InitBattleUI(SceneBase? scene, bool bLoading)
    {
        if (MainUI == null || !Component.IsAlive(MainUI))
        {
            MainUI = TakeBattleUI(scene?.subLevelProperty?.m_table?.BattleUIModel);
        }

        if (bLoading)
        {
            MainUI.ClearHpBar();
            MainUI.GameObject.SetActive(false);
            return;
        }

        if (scene != null && scene.IsBattleScene())
        {
            ShowBattleUI(scene, MainPlayerLogic.Current);
        }
        else if (scene != null)
        {
            MainUI.GameObject.SetActive(false);
        }
    }

    /// <summary>The HUD from the pool by the sub-level's template; a template without a HUD gets a bare one, logged.</summary>
    private BattleUI TakeBattleUI(string? model)
    {
        var name = string.IsNullOrEmpty(model) ? DefaultBattleUIModel : model;
        var obj = GamePool.I.GetObject(name);
        var hud = obj != null && !obj.IsDestroyed ? obj.GetComponent<BattleUI>() : null;
        if (hud == null)
        {
            BLog.LogError("战斗界面模板没有找到 BattleUI:" + name);
            if (obj != null && !obj.IsDestroyed)
            {
                _world.Destroy(obj);
            }

            hud = _world.CreateObject(nameof(BattleUI), _parent).AddComponent<BattleUI>();
        }

        TakenModel = name;
        hud.Transform.SetParent(_parent, false);
        hud.GameObject.SetActive(true);
        return hud;
    }

    /// <summary>The HUD template used when a sub-level names none.</summary>
    public const string DefaultBattleUIModel = "BattleUI";

    /// <summary>The template the current HUD came from.</summary>
    public string TakenModel { get; private set; } = string.Empty;

    /// <summary>Hands the HUD to the player's vehicle and shows it (the terrain is ready).</summary>
    public void ShowBattleUI(SceneBase? scene, MainPlayerLogic? player)
    {
        var hud = GetBattleUI(scene);
        if (hud == null)
        {
            return;
        }

        hud.GameObject.SetActive(true);
        var car = player != null && Component.IsAlive(player) ? player.CarController : null;
        if (car != null && Component.IsAlive(car))
        {
            car.battleUI = hud;
            car.LoadPlayerSkill();
        }
    }

    /// <summary>Hides the HUD on the way out of a battle. It is kept, never pooled: the lobby destroys it.</summary>
    public void RemoveBattleUI()
    {
        if (MainUI != null && Component.IsAlive(MainUI))
        {
            MainUI.GameObject.SetActive(false);
        }
    }

    public void DeleteBattleUI()
    {
        if (MainUI != null && Component.IsAlive(MainUI))
        {
            _world.Destroy(MainUI.GameObject);
        }

        MainUI = null;
    }

    /// <summary>Ends the battle once; later calls do nothing until a rebirth or a new scene.</summary>
    public void ShowGameOver(SceneBase? scene, bool bwin)
    {
        if (IsGameOver)
        {
            return;
        }

        IsGameOver = true;
        scene?.OnGameOver(bwin);
    }

    /// <summary>Restores the vehicle's HP to the given share of its maximum and shows the HUD again.</summary>
    public void Rebirth(MainPlayerLogic? player, float hprate)
    {
        var car = player != null && Component.IsAlive(player) ? player.CarController : null;
        if (car != null)
        {
            car.CurHP = car.MaxHP * hprate;
            car.Rebrith(true);
        }

        IsGameOver = false;
        if (MainUI != null && Component.IsAlive(MainUI))
        {
            MainUI.GameObject.SetActive(true);
        }
    }

    /// <summary>Selects the vehicle for the battle kind and places it at the level start.</summary>
    public void PlaceVehicle(MainPlayerLogic player, SceneBase? scene, LevelProperty? level)
    {
        if (scene?.m_CurrentType == eSceneType.eSceneType_TreeChallenge && level is TreeChallengeLevelProperty tree)
        {
            SelectTreeRole(player, tree.TreeBranchCfg?.LevelLimitRole);
        }
        else
        {
            player.SelectCarByData();
            player.UpdateEquips();
        }

        player.SetPlayerWeaponAverageDps();

        // Locked until the level is ready (the scene's InitLevelEnd unlocks).
        player.CarController?.SetLockOpreate(true, true);
        var start = _world.Find("LevelStart");
        if (start != null)
        {
            SetPlayerPosition(player, start.Transform, true);
        }
    }

    public static void SetPlayerPosition(MainPlayerLogic? player, Transform? position, bool isSetParent)
    {
        var car = player?.CarObject;
        if (position == null || car == null)
        {
            return;
        }

        if (isSetParent)
        {
            car.Transform.SetParent(position, false);
            car.Transform.LocalPosition = Vector3.Zero;
        }
        else
        {
            car.Transform.Position = position.Position;
        }
    }

    /// <summary>The tree branch's own vehicle ("car id,skin"), or the player's when the branch names none.</summary>
    public static void SelectTreeRole(MainPlayerLogic player, string? limitRole)
    {
        var role = ServerDataManager.I.MainPlayerData.CurrentRole;
        if (!string.IsNullOrEmpty(limitRole))
        {
            var parts = limitRole.Split(',');
            if (parts.Length == 2
                && uint.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out var carId)
                && int.TryParse(parts[1], NumberStyles.Integer, CultureInfo.InvariantCulture, out var skin))
            {
                player.SelectCar(carId, skin);
                return;
            }

            // A malformed entry falls back to the player's own vehicle.
            BLog.LogError("树状关卡配置表错误 关卡限定角色配置错误:" + limitRole);
        }

        player.SelectCar(role?.CarID ?? 0, role?.CarAppearanceIndex ?? 0);
        player.UpdateEquips();
    }
}
