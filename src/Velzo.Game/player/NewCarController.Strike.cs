using Velzo.Combat;
using Velzo.Scenes;
using Velzo.Skills;

namespace Velzo.Player;

public sealed partial class NewCarController
{
    private const string ScreenShieldState = "ScreenShield_GetHit";

    private MainPlayerStrikeSystem? _PlayerStrike;

    /// <summary>The strike feedback on the vehicle object, found on first use.</summary>
    public MainPlayerStrikeSystem? PlayerStrike
    {
        get
        {
            if (_PlayerStrike == null || !Component.IsAlive(_PlayerStrike))
            {
                _PlayerStrike = (CarInfo ?? GameObject).GetComponent<MainPlayerStrikeSystem>();
            }

            return _PlayerStrike;
        }
    }

    private bool InCarForm => vp != null && vp.IsSprint;

    private static void PlayScreenShield()
    {
        var cam = SceneMgr.HasInstance ? SceneMgr.I.MainCamSettings?.CamAnimator : null;
        cam?.Play(ScreenShieldState, 2);
    }

    /// <summary>The base test; a refused hit also flashes the screen shield.</summary>
    public override bool CheckInvulnerable()
    {
        bool refused = base.CheckInvulnerable();
        if (refused)
        {
            PlayScreenShield();
        }

        return refused;
    }

    /// <summary>A survived hit: the screen shield in car form; an area buff's hit plays the big preset.</summary>
    public override void OnHitEffect(eStrikeAttackType attackType, uint attackID)
    {
        if (InCarForm)
        {
            PlayScreenShield();
            return;
        }

        if (attackType == eStrikeAttackType.eStrikeAttackType_BuffHurt && BuffMgr.FindRow((int)attackID) is { } row && row.buffType == (int)BuffType.Scope)
        {
            PlayerStrike?.OnSpecialEnemyHurt(eDamagePowerType.eDamageType_Big);
        }
    }

    /// <summary>An attacker struck the vehicle with this weight of hit.</summary>
    public void OnEnemyStrike(eDamagePowerType powerType)
    {
        if (InCarForm)
        {
            PlayScreenShield();
            return;
        }

        var strike = powerType == eDamagePowerType.eDamageType_Common ? null : PlayerStrike;
        if (strike == null)
        {
            return;
        }

        if (powerType == eDamagePowerType.eDamageType_Group)
        {
            strike.AddGroupEnemyHurtCount();
        }
        else
        {
            strike.OnSpecialEnemyHurt(powerType);
        }
    }
}
