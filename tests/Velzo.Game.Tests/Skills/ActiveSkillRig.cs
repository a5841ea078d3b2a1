/*
 * Enters the test battle with a replaced player skill table and gives skill tests short paths to
 * the vehicle, the skill manager, the sprint and the time scale. The constructor builds the rows
 * first, because the table must be in place when the battle is entered; the vehicle's attack is
 * set afterwards, once the vehicle exists. Tests then move time only through Run and RunUntil, and
 * Dispose closes the battle.
 */
using Newtonsoft.Json;
using QuarnelUI;
using Table;
using Velzo.Game.Tests.Scenes;
using Velzo.Player;
using Velzo.Scenes;
using Velzo.Server;
using Velzo.Skills;
using SkillMgr = Velzo.Skills.Player.PlayerSkillMgr;

namespace Velzo.Game.Tests.Skills;

/// <summary>The test battle with the saved role's vehicle, its skill rows replaced by the test's own, stepped at 30 fps.</summary>
internal sealed class ActiveSkillRig : IDisposable
{
    public const float Step = 1f / 30f;

    /// <summary>The frame length of this rig's runs.</summary>
    public float Frame { get; init; } = Step;

    public ActiveSkillRig(Action<Dictionary<string, object>>? sprint = null, float skillAttack = 200f, params Dictionary<string, object>[] extra)
    {
        // The caller's sprint edit reaches row 1001 only. Rows 1007 and 1009 keep their own single
        // change, and extra rows follow them.
        var rows = new List<Dictionary<string, object>> { SprintRow(1001, sprint), SprintRow(1007, r => r["SkillDuration"] = 4f), SprintRow(1009, r => r["AllowInputScale"] = false) };
        rows.AddRange(extra);
        H = SceneFlowHarness.EnterTestBattle(c => c.Table<TablePlayerSkills>(JsonConvert.SerializeObject(rows)));
        Car.CarProperty_!.SkillAttack = skillAttack;
    }

    public SceneFlowHarness H { get; }

    public NewCarController Car => H.Mgr.MainPlayer!.CarController!;

    public VehicleController Vp => Car.vp!;

    public SkillMgr Mgr => SkillMgr.I;

    public SprintSkill Sprint => (SprintSkill)Mgr.skillDC!;

    public float TimeScale => H.World.Time.TimeScale;

    public StopSprintButton Stop => Mgr.StopButtonOf()!;

    public static Dictionary<string, object> Row(uint id, int type, Action<Dictionary<string, object>>? edit = null)
    {
        var r = new Dictionary<string, object>
        {
            ["ID"] = id, ["SkillType"] = type, ["SkillDuration"] = 6f, ["RestoreType"] = 0, ["RestoreArgs"] = new[] { 8f, 1f }, ["MaxCount"] = 2,
            ["DamageRate"] = 1f, ["IsRender"] = true, ["IsCollider"] = true, ["Triggers"] = "ToCar,ToRobot", ["Effects"] = string.Empty,
        };
        // The edit runs after the defaults, so whatever it sets wins.
        edit?.Invoke(r);
        return r;
    }

    public static Dictionary<string, object> SprintRow(uint id, Action<Dictionary<string, object>>? edit) => Row(id, 0, r =>
    {
        r["Args"] = new[] { 90f, 0f, 1f, 1f, 8f, 0f, 1f, 0f };
        r["Args1"] = new[] { 0.5f, 1f, 1f, 0.5f, 3f };
        r["Args2"] = "ShieldBorn,ShieldHit,ShieldDeath";
        r["InvincibleBuff"] = 1010;
        r["EndInvincibleBuff"] = 1011;
        r["AllowInputScale"] = true;
        r["InputScaleDelay"] = 0.5f;
        // The caller's edit comes last and overrides both the sprint values above and the defaults
        // of Row.
        edit?.Invoke(r);
    });

    /// <summary>Runs frames of 1/30 s for about this many seconds.</summary>
    public void Run(float seconds)
    {
        // Rounding keeps a frame that float division might lose: 0.1 s is 3 frames even if the
        // quotient comes out just under 3.
        int frames = (int)MathF.Round(seconds / Frame);
        for (int i = 0; i < frames; i++)
        {
            H.World.Tick(Frame);
        }
    }

    public bool RunUntil(Func<bool> until, float maxSeconds)
    {
        // The condition is tested before each tick, so nothing runs if it already holds. It is
        // asked once more after the loop to let the last frame count, so it should have no side
        // effects.
        for (int i = 0; i < (int)(maxSeconds / Frame) && !until(); i++)
        {
            H.World.Tick(Frame);
        }

        return until();
    }

    public void Dispose() => H.Dispose();
}
