using Velzo.Engine.Tasks;
using Velzo.Foundation;
using Velzo.Player;
using Velzo.Server;

namespace Velzo.Levels;

/// <summary>The novice guide: its step record, the passed report and the novice level's loadout.</summary>
public sealed class NoviceGuide
{
    /// <summary>Seconds the novice-guide pass request may take before it counts as failed.</summary>
    public const float Timeout = 10f;

    private readonly World _world;

    public NoviceGuide(World world) => _world = world;

    /// <summary>Id of the guide arrow the planet map shows.</summary>
    public uint ShowPointArrowGuideID { get; set; }

    /// <summary>The guide record of the player-state store.</summary>
    public ServerNoviceGuideData Data => ServerDataManager.I.newGuideData;

    public void SaveGuideData() => Data.SaveData();

    public bool OnGuideNextStep(int step) => step == Data.GuideStep;

    public void OnGuideEnd(int step)
    {
        var guide = Data;
        if (step != guide.GuideStep)
        {
            return;
        }

        guide.GuideStep++;
        guide.needSendGuideData = true;
        guide.SaveData();
    }

    /// <summary>
    /// Reports the novice level passed without blocking the frame: the request runs on the loop
    /// with a time limit; a failure or time-out leaves the report pending for the next login.
    /// </summary>
    public void PassedNoviceGuide(Func<Task<(bool Ok, int NoviceLevelPass)>>? request, Action<bool>? callback)
    {
        GameTask.Launch(
            async () =>
            {
                if (request == null)
                {
                    return (false, 0);
                }

                var task = request();
                var deadline = _world.Time.UnscaledTime + Timeout;
                await GameTask.WaitUntil(() => task.IsCompleted || _world.Time.UnscaledTime >= deadline);
                return task.IsCompletedSuccessfully ? await task : (false, 0);
            },
            (result, ok) =>
            {
                var guide = Data;
                bool success = ok && result.Item1;
                if (success)
                {
                    guide.bPassed = result.Item2 > 0;
                }
                else
                {
                    guide.needSendPass = true;
                }

                guide.SaveData();
                callback?.Invoke(success);
            });
    }

    /// <summary>Equips the novice level's loadout (kind 9). Entries with a bad slot are skipped.</summary>
    public void GetNoviceGuideWeapon(MainPlayerLogic? player, LevelProgress progress)
    {
        if (!progress.IsNewGuide() || player == null || player.HasFullWeapon())
        {
            return;
        }

        var text = progress.levelProperty?.m_table?.NewGuideData;
        var part = string.IsNullOrEmpty(text) ? string.Empty : text.Split('|')[0];
        var entries = string.IsNullOrEmpty(part) ? [] : part.Split(';');
        var role = ServerDataManager.I.MainPlayerData.CurrentRole;
        int slots = role?.CarWeaponIDs.Count ?? 0;
        var items = ServerDataManager.I.MainPlayerItems;
        var weapons = new long[entries.Length];
        foreach (var entry in entries)
        {
            var bits = entry.Split(',');
            if (bits.Length != 2 || !int.TryParse(bits[1], NumberStyles.Integer, CultureInfo.InvariantCulture, out var slot))
            {
                continue;
            }

            if (slot < 0 || slot >= entries.Length || slot >= slots)
            {
                BLog.LogError("新手引导武器配置槽位越界 slot:" + bits[1]);
                continue;
            }

            long id = role!.CarWeaponIDs[slot];
            if (id == 0 && uint.TryParse(bits[0], NumberStyles.None, CultureInfo.InvariantCulture, out var type))
            {
                items.GetItemIDByType(type, out id);
            }

            weapons[slot] = id;
        }

        player.InitEquipCarWeapon(weapons);

        // Chips: each chip slot keeps its chip, or takes an unused one of the car's default kind.
        if (role != null)
        {
            var car = Table.DataCache.GetTableData<Table.TableCar>(r => r.ID == role.CarID);
            var chips = new long[role.CarEquipIDs.Count];
            for (int i = 0; i < chips.Length; i++)
            {
                uint type = car?.DefaultEquipChips is { } d && i < d.Length ? d[i] : 0;
                long id = role.CarEquipIDs[i];
                if (id == 0 && type != 0)
                {
                    items.GetItemIDByType(type, out id);
                }

                chips[i] = id;
            }

            player.EquipCarEquips(chips);
        }

        ServerDataManager.I.MainPlayerData.SaveData();
    }
}
