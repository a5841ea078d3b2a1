using QuarnelUI;
using Velzo.Foundation;
using Velzo.Levels;
using Velzo.Scenes;
using Velzo.Server;

namespace Velzo.Debugging;

/// <summary>
/// Opens the test battle from the seed profile and puts the vehicle on the sample slot machine once
/// its collider is on, so its window shows the machine's three cards (texts in English); used to look at them in the window.
/// </summary>
public sealed class SlotMachineShowcase : Component
{
    public const string Key = "SlotMachineShowcase";

    private Task? _language;
    private bool _started;
    private bool _moved;
    private bool _reported;

    protected override void OnCreate() => World.KeepAcrossScenes(GameObject);

    protected override void OnUpdate()
    {
        var mgr = SceneMgr.I;
        // The test battle skips the login that loads the texts: load them first.
        _language ??= Velzo.Data.LocalizationManager.I.InitLanguages(Velzo.Data.GameLanguageType.English);
        if (!_language.IsCompleted)
        {
            return;
        }

        if (TestBattleStart.EnterOnce(mgr, ref _started))
        {
            return;
        }

        if (mgr.bSceneChange || mgr.CurrentScene is not SceneBattle { IsSceneInited: true } || mgr.MainPlayer?.CarController is not { } car)
        {
            return;
        }

        SlotMachineTrigger? slot = null;
        foreach (var s in World.FindObjectsOfType<SlotMachineTrigger>(false))
        {
            slot = s;
        }

        if (!_moved && slot?.Trigger is { Enabled: true })
        {
            _moved = true;
            car.Transform.Position = slot.Transform.Position + new Vector3(0f, 0f, 0.5f);
        }

        if (!_reported && UiManager.Instance.GetWindow<SlotMachineWin>() is { IsShowing: true } win && win.CurrentItems.Length == 3)
        {
            _reported = true;
            BLog.Log(string.Format(CultureInfo.InvariantCulture, "showcase slot machine {0},{1},{2}", win.CurrentItems[0].ItemID, win.CurrentItems[1].ItemID, win.CurrentItems[2].ItemID));
        }
    }
}
