/*
 * Runs debug commands that change the player's profile, level progress, items, vehicle or running
 * battle. The constructor fills two tables, and Run picks one by whether a number array came with
 * the name. Numbers arrive as floats: Need checks how many there are before a command indexes
 * them, and Int and Id turn them into whole values. InBattle and Trunk wrap a shared guard around
 * a small change passed in as a delegate. Several commands ask the server first and touch local
 * data only with its answer, while others write to ServerDataManager directly and then save or
 * raise an event.
 */
using DataServices;
using QuarnelUI;
using Table;
using TarnwickNetServices;
using Velzo.Enemies;
using Velzo.Foundation;
using Velzo.Player;
using Velzo.Scenes;
using Velzo.Server;
using Velzo.Skills;

namespace Velzo.Debugging;

public sealed partial class GameDebugMananger
{
    /// <summary>
    /// The console's commands, by exact name: those that take numbers and those that take none. A
    /// name of the wrong form, or too few numbers, does nothing.
    /// </summary>
    public sealed class CommandMethod
    {
        private readonly Dictionary<string, Action<float[]>> _withNumbers;
        private readonly Dictionary<string, Action> _withoutNumbers;

        public CommandMethod()
        {
            // Ordinal comparison makes names case-sensitive, so "getitem" finds nothing. The
            // entries without Need take a varying or exact count of numbers and check it
            // themselves. The lambdas index the array only inside Need's callback, so a short
            // array is not read past its end.
            _withNumbers = new Dictionary<string, Action<float[]>>(StringComparer.Ordinal)
            {
                ["GetItem"] = GetItem,
                ["PassLevel"] = n => Need(n, 2, () => PassLevel(Id(n[0]), Id(n[1]))),
                ["PassSmallLevel"] = n => Need(n, 4, () => PassSmallLevel(Int(n[0]), Int(n[1]), Int(n[2]), Int(n[3]))),
                ["PassAllSmallLevel"] = n => Need(n, 2, () => PassSmallLevel(Int(n[0]), Int(n[1]), int.MaxValue, 0)),
                ["SetPlayerLevel"] = n => Need(n, 1, () => SetPlayerLevel(Int(n[0]))),
                ["TaskUpdate"] = TaskUpdate,
                ["AddEnemy"] = n => Need(n, 6, () => AddEnemy(Id(n[0]), Int(n[1]), new Vector3(n[2], n[3], n[4]), n[5])),
                ["ResetRebrithCount"] = n => Need(n, 1, () => ResetRebrithCount(Int(n[0]))),
                ["AddWeaponAccessories"] = AddWeaponAccessories,
                ["AddPassiveSkill"] = n => Need(n, 1, () => InBattle(p => p.PickUpPassiveSkill(Id(n[0])))),
                ["AddRobotSkin"] = n => Need(n, 2, () => AddRobotSkin(Id(n[0]), Int(n[1]))),
                ["EnableTreeBattleNextDiffculity"] = n => Need(n, 1, () => Trunk(Int(n[0]), t => t.EnableNextDifficulty())),
                ["EnableTreeBattleNextLevel"] = n => Need(n, 1, () => Trunk(Int(n[0]), t => t.IsEnable = true)),
                ["PassTreeBattleAllLevel"] = n => Need(n, 1, () => Trunk(Int(n[0]), PassAll)),
                ["OpenTestScene"] = n => Need(n, 3, () => SceneMgr.I.GotoTestScene(Id(n[0]), Id(n[1]), (eSceneType)Int(n[2]))),
                ["DeleteItem"] = n => Need(n, 1, () => ItemManager.I.DebugDeleteItem(Id(n[0]))),
                ["AddTokenExp"] = n => Need(n, 1, () => BLog.Log("已弃用！")),
                ["AddMainPlayerSkill"] = n => Need(n, 1, () => MainPlayerLogic.Current?.OnPickAttackSkill(new BattleRewardItem(Id(n[0]), 100, 1))),
            };
            _withoutNumbers = new Dictionary<string, Action>(StringComparer.Ordinal)
            {
                ["PassNoviceGuide"] = () => SceneMgr.I.PassedNoviceGuide(),
                ["UseLocalTime"] = () => ServerTimeManager.I.UseLocalTime(),
                ["ShowAFKData"] = () => BLog.Log("已经移除!"),
                ["ClearAFKData"] = () => BLog.Log("已经弃用!"),
                ["ClearAllWeapon"] = ClearAllWeapon,
                ["ResetTreeBattleData"] = ResetTreeBattleData,
                ["ClearTokenData"] = ClearTokenData,
                ["ClearCurrentDriverData"] = ClearCurrentDriverData,
                ["ClearServerData"] = () => DataServiceFactor.Instance.Clear(DataServiceFactor.ServiceType.Local),
                ["PassCurrentLevel"] = PassCurrentLevel,
                ["EquipDefaultEquips"] = EquipDefaultEquips,
            };
        }

        /// <summary>Every command name, those with numbers first.</summary>
        public IEnumerable<string> Names => _withNumbers.Keys.Concat(_withoutNumbers.Keys);

        /// <summary>Runs a command: with numbers the numbered form, without the bare form; nothing for another name or form.</summary>
        public void Run(string name, float[]? numbers)
        {
            // Null, not emptiness, decides the form: an empty array still goes to the numbered
            // table, and a bare command called with one does nothing.
            if (numbers != null)
            {
                if (_withNumbers.TryGetValue(name, out var withNumbers))
                {
                    withNumbers(numbers);
                }

                return;
            }

            if (_withoutNumbers.TryGetValue(name, out var without))
            {
                without();
            }
        }

        /// <summary>
        /// The count is a minimum; extra numbers are ignored.
        /// </summary>
        private static void Need(float[] n, int count, Action run)
        {
            if (n.Length >= count)
            {
                run();
            }
        }

        /// <summary>
        /// Drops the fraction towards zero, so 2.9 gives 2 and -2.9 gives -2. NaN and the
        /// infinities give 0, which Id passes on as id 0.
        /// </summary>
        private static int Int(float f) => float.IsFinite(f) ? (int)Math.Clamp(MathF.Truncate(f), int.MinValue, int.MaxValue) : 0;

        // A negative id wraps, as an unsigned cast of the integer.
        private static uint Id(float f) => unchecked((uint)Int(f));

        /// <summary>
        /// False also when there is no current scene, so the commands guarded by it can be called
        /// at any time.
        /// </summary>
        private static bool IsBattle => SceneMgr.I.CurrentScene is { } scene && scene.IsBattleScene();

        private static void GetItem(float[] n)
        {
            // The numbers are pairs of item id and count. An odd amount rejects the whole command
            // before the server is asked for anything.
            if (n.Length == 0 || n.Length % 2 != 0)
            {
                return;
            }

            var client = NetWorkDataServices.I;
            for (int i = 0; i < n.Length; i += 2)
            {
                // A pair the server refuses is skipped and the next one is still tried. After each
                // accepted pair the items and user info are pulled again, so the local copies
                // follow the server.
                if (!client.GMItemAdd(Id(n[i]), Int(n[i + 1]), out _))
                {
                    continue;
                }

                ItemManager.I.PullServerItemData(false, null);
                ItemManager.I.PullServerUserInfo(false, null);
            }
        }

        private static void PassLevel(uint planet, uint maxSubLevel)
        {
            // The scene changes to the login only when the server accepts; a refusal leaves the
            // player where they are.
            if (NetWorkDataServices.I.GMPassLevel(planet, maxSubLevel, out _))
            {
                SceneMgr.I.GotoScene(eSceneType.eSceneType_Login);
            }
        }

        /// <summary>Marks a sub-level's points up to the last one passed (with their first stars); past its last point the next sub-level opens.</summary>
        private static void PassSmallLevel(int planetIndex, int subIndex, int lastPoint, int stars)
        {
            var data = ServerDataManager.I.LevelData;
            // A planet or sub-level missing from the progress data ends the command with nothing
            // changed or saved.
            if (data.CurrentLevelProgress?.GetValueOrDefault(planetIndex) is not { } planet || planet.GetValueOrDefault(subIndex) is not { } sub)
            {
                return;
            }

            var points = sub.ChallengeLevelDatas;
            // lastPoint is a zero-based index and is included: 2 passes points 0, 1 and 2.
            // PassAllSmallLevel sends int.MaxValue, which the count cuts down to the whole list.
            for (int i = 0; i < points.Count && i <= lastPoint; i++)
            {
                points[i].IsActive = true;
                points[i].IsPass = true;
                // Stars are only switched on, from the first, and no further than the array
                // reaches. With stars at 0, those already earned stay as they are.
                for (int s = 0; s < points[i].IsGetStar.Length && s < stars; s++)
                {
                    points[i].IsGetStar[s] = true;
                }
            }

            // With five points, a lastPoint of 4 or more opens the next sub-level and 3 does not.
            // When there is no next sub-level, the current index stays put, and the points are
            // saved all the same.
            if (lastPoint >= points.Count - 1 && planet.GetValueOrDefault(subIndex + 1) is { } next)
            {
                data.CurrentLevelIndex = subIndex + 1;
                next.IsActive = true;
                next.SubLevelProgress = -1;
            }

            data.SaveData();
        }

        private static void SetPlayerLevel(int level)
        {
            var profile = ServerDataManager.I.MainPlayerData;
            profile.PlayerLevel = level;
            profile.SaveData();
            // Sent after the level is written and saved, so listeners that read the profile see
            // the new value.
            EventManager.DispatchEvent(GameEventType.PlayerDataChanged);
        }

        private static void TaskUpdate(float[] n)
        {
            // Exactly three numbers are needed here; unlike with Need, a fourth makes the command
            // do nothing.
            if (n.Length != 3)
            {
                return;
            }

            NetWorkDataServices.I.GMTaskUpdate(Int(n[0]), Int(n[1]), Int(n[2]), out var answer);
            BLog.Log("任务更新:" + answer);
        }

        /// <summary>Enemies of an NPC row around the vehicle (spread over the radius when it is above 0), in a battle only.</summary>
        private static void AddEnemy(uint id, int count, Vector3 offset, float radius)
        {
            var car = MainPlayerLogic.Current?.CarController;
            var row = DataCache.GetTableData<TableNpc>(r => r.ID == id);
            // All conditions are checked before the loop, so a wrong id, a count below 1, a
            // missing vehicle or a scene that is no battle creates no enemy at all.
            if (!IsBattle || row == null || count < 1 || car == null)
            {
                return;
            }

            var centre = car.Transform.Position + offset;
            // Null when the pool's holder object is not alive; the enemies are then left under
            // whatever parent they have.
            var holder = GameObject.IsAlive(GamePool.I.EnemyObjectPool) ? GamePool.I.EnemyObjectPool!.Transform : null;
            for (int i = 0; i < count; i++)
            {
                var obj = GamePool.I.CreateEnemy(row.ID);
                // Used when the pool has no enemy to give: the model named in the row is
                // instantiated directly and switched on. The instance id added to the name tells
                // the copies apart.
                if (obj == null && GamePool.I.CreateObjectTemplate(row.NpcModel ?? string.Empty) is { } template)
                {
                    obj = template.Instantiate(SceneMgr.I.World, centre, Quaternion.Identity, null);
                    obj.SetActive(true);
                    obj.Name += obj.InstanceId.ToString(CultureInfo.InvariantCulture);
                }

                if (obj?.GetComponent<IEnemyController>() is not { } enemy)
                {
                    continue;
                }

                var at = centre;
                if (radius > 0f)
                {
                    // A random turn about the vertical axis and a random distance up to the radius
                    // give the place, at the centre's height. A turn of 90 degrees and a distance
                    // of 2 give centre + (2, 0, 0). As the distance is drawn evenly, enemies stand
                    // denser near the centre.
                    var turn = Quaternion.CreateFromAxisAngle(Vector3.UnitY, GameRandom.Range(0f, 360f) * MathF.PI / 180f);
                    at += Vector3.Transform(Vector3.UnitZ * GameRandom.Range(0f, radius), turn);
                }

                obj.Transform.Position = at;
                // The two rates below are written into this object, so it has to exist first; an
                // enemy that already has one keeps it.
                if (enemy.EnemyProperty_ == null)
                {
                    enemy.InitProperty();
                }

                enemy.EnemyProperty_!.LevelDamageRate = 1f;
                enemy.EnemyProperty_.LevelHpRate = 1f;
                enemy.Reset(true);
                enemy.ReBrith(true);
                if (holder != null)
                {
                    obj.Transform.SetParent(holder, true);
                }
            }
        }

        private static void ResetRebrithCount(int count)
        {
            if (IsBattle && SceneMgr.I.CurrentScene is SceneBattle battle)
            {
                battle.PlayerRebrithCount = count;
            }
        }

        private static void AddWeaponAccessories(float[] n)
        {
            if (n.Length < 1 || !IsBattle || MainPlayerLogic.Current?.CarController is not { } car)
            {
                return;
            }

            foreach (var f in n)
            {
                // An id of 0 is skipped, which includes fractions such as 0.5 that are cut to 0;
                // the other ids are still handed to the vehicle.
                if (Id(f) != 0)
                {
                    car.RecivePickUP((int)PickUpType.WeaponAccessories, Id(f), null);
                }
            }
        }

        private static void InBattle(Action<MainPlayerLogic> run)
        {
            // The player is read once and passed on, so the command works on the same one that was
            // checked for null.
            if (IsBattle && MainPlayerLogic.Current is { } player)
            {
                run(player);
            }
        }

        private static void AddRobotSkin(uint carId, int skin)
        {
            // The opposite guard to the other vehicle commands: the event goes out only outside a
            // battle.
            if (!IsBattle)
            {
                EventManager.DispatchEvent(GameEventType.GetCarSkin, carId, skin);
            }
        }

        private static void Trunk(int index, Action<ServerTreeChallengeAllTrunk> change)
        {
            var data = ServerDataManager.I.LevelData;
            // The index is zero-based. An index out of range, or no tree data at all, skips both
            // the change and the save.
            if (data.TreeChallengeDatas is not { } trunks || index < 0 || index >= trunks.Count)
            {
                return;
            }

            change(trunks[index]);
            data.SaveData();
        }

        private static void PassAll(ServerTreeChallengeAllTrunk trunk)
        {
            // A trunk without current data counts as having no branches, so nothing is changed,
            // though Trunk still saves afterwards.
            foreach (var branch in trunk.GetCurrentTrunkData()?.BranckDatas ?? [])
            {
                branch.LevelState = eTreeChallengeLevelState.Passed;
            }
        }

        private static void ResetTreeBattleData()
        {
            // The old data is dropped before the initialiser runs, so the initialiser starts with
            // none rather than with the old progress.
            ServerDataManager.I.LevelData.TreeChallengeDatas = null;
            SceneMgr.I.InitTreeChallengeData();
        }

        /// <summary>Takes every weapon off the current vehicle on the server, one slot after another.</summary>
        private static void ClearAllWeapon()
        {
            var role = ServerDataManager.I.MainPlayerData.CurrentRole;
            var client = NetWorkDataServices.I;
            TarnwickNetServices.ServerStructs.WeaponEquipInfo? last = null;
            bool any = false;
            for (int slot = 0; slot < role.CarWeaponIDs.Count; slot++)
            {
                long weapon = role.CarWeaponIDs[slot];
                // 0 marks an empty slot, for which the server is not called.
                if (weapon == 0)
                {
                    continue;
                }

                any = true;
                // Each call overwrites the last answer, so only the final one is applied, after
                // the loop. Applying it there also leaves the id list alone while the loop is
                // still walking it.
                client.EquipOpreate(role.CarServerID, slot, weapon, 1, out last, out _);
            }

            // With no weapon fitted there was no server call, so the vehicle is not rebuilt and no
            // event is sent.
            if (!any)
            {
                return;
            }

            if (last != null)
            {
                role.UpdateWeaponByServerData(last.WeaponIDs);
            }

            // The role's weapon list is updated first, then the vehicle is reset, then listeners
            // are told, so each step comes after the data it may read.
            MainPlayerLogic.Current?.ResetCarWeapon();
            EventManager.DispatchEvent(GameEventType.PlayerWeaponChanged);
        }

        private static void ClearTokenData()
        {
            ServerDataManager.I.MainPlayerData.tokenInfo = new TokenInfo();
            EventManager.DispatchEvent(GameEventType.TokenExpChange);
        }

        private static void ClearCurrentDriverData()
        {
            var profile = ServerDataManager.I.MainPlayerData;
            // Only the driver's level goes back to 1; the other driver data is not touched.
            profile.CurrentDriverData.Level = 1;
            profile.SaveData();
        }

        private static void PassCurrentLevel()
        {
            if (IsBattle)
            {
                SceneMgr.I.ShowGameOver(true);
            }
        }

        /// <summary>Each chip position keeps its chip, or takes a free item of the vehicle's default chip for it.</summary>
        private static void EquipDefaultEquips()
        {
            var role = ServerDataManager.I.MainPlayerData.CurrentRole;
            var car = DataCache.GetTableData<TableCar>(r => r.ID == role.CarID);
            // A vehicle without a table row, or a row without default chips, gives an empty list,
            // and an empty set of chips is then passed on.
            var defaults = car?.DefaultEquipChips ?? [];
            var items = ServerDataManager.I.MainPlayerItems;
            var chips = new long[defaults.Length];
            for (int i = 0; i < chips.Length; i++)
            {
                // The default list sets the number of positions, and a shorter equipped list
                // counts as 0 beyond its end. With four defaults and equipped ids 7 and 0,
                // position 0 keeps 7 and positions 1 to 3 are looked up among the items.
                long id = i < role.CarEquipIDs.Count ? role.CarEquipIDs[i] : 0;
                if (id == 0)
                {
                    items.GetItemIDByType(defaults[i], out id);
                }

                chips[i] = id;
            }

            // The whole array goes over in one call, in position order; without a current player
            // nothing is equipped.
            MainPlayerLogic.Current?.EquipCarEquips(chips);
        }
    }
}
