using Property;
using Velzo.Enemies;
using Velzo.Services;

namespace Velzo.Scenes;

/// <summary>
/// Controller of one running scene; the scene manager adds one per scene. Every hook does nothing
/// here, so the same calls are harmless in the login and lobby scenes.
/// </summary>
public abstract class SceneBase : Component, ILevelRateScene
{
    public string m_SceneName = string.Empty;
    public string m_BGMusicName = string.Empty;
    public eSceneType m_CurrentType = eSceneType.eSceneType_Login;
    public SubLevelProperty? subLevelProperty;
    public int EnemyLauncherIndex;
    public uint subLevelID;
    public uint m_CurrentSellItemPoolID;
    public float BGMFadeTime = 0.5f;

    private bool _isPaush;

    /// <summary>The scene's main light; light tweens read and write it.</summary>
    public GameObject? _MainLight { get; set; }

    public virtual bool IsPaush
    {
        get => _isPaush;
        set => _isPaush = value;
    }

    public virtual bool IsBattleScene() => false;

    public virtual void InitData(uint id, int subLevelIndex)
    {
    }

    /// <summary>Called when the scene is left, before the controller is destroyed.</summary>
    public virtual void LeaveScene()
    {
    }

    public virtual void InitLevelEnd()
    {
    }

    public virtual void OnLevelPass(bool passed)
    {
    }

    public virtual void PlayBackgroundMusic()
    {
    }

    public virtual void AddCheckEnemy(IEnemyController enemy)
    {
    }

    public virtual void AddChest(GameObject chest)
    {
    }

    public virtual void OpenChest(GameObject chest)
    {
    }

    public virtual void AddEnemy(IEnemyController enemy)
    {
    }

    public virtual void RemoveEnemy(IEnemyController enemy)
    {
    }

    public virtual void ClearScene()
    {
    }

    public virtual void KillAllEnemys()
    {
    }

    public virtual void PaushScene(bool pause)
    {
    }

    public virtual float GetLevelDamageRate() => 1f;

    public virtual float GetLevelHpRate() => 1f;

    public virtual void InitLevel()
    {
    }

    public virtual List<IEnemyController>? GetAllEnemys() => null;

    public virtual void OnMainPlayerDeath()
    {
    }

    public virtual int GetEnemyLauncherIndex() => 0;

    public virtual void OnGameOver(bool won)
    {
    }

    public virtual void OnPickUpReward(int rewardType, uint id)
    {
    }

    /// <summary>Per-frame hook of the controller.</summary>
    public virtual void OnSceneUpdate()
    {
    }

    /// <summary>Changes the scene's music, fading the old one out when another was playing.</summary>
    public virtual void ChangeBackgroundMusic(string? musicName)
    {
        if (string.IsNullOrEmpty(musicName))
        {
            return;
        }

        if (string.IsNullOrEmpty(m_BGMusicName) || m_BGMusicName == musicName)
        {
            AudioManager.I.PlayMusic(musicName, 0f);
        }
        else
        {
            AudioManager.I.StopMusic(m_BGMusicName, BGMFadeTime);
            AudioManager.I.PlayMusic(musicName, 2f * BGMFadeTime);
        }

        m_BGMusicName = musicName;
    }

    public virtual void StopBackgroundMusic()
    {
        if (string.IsNullOrEmpty(m_BGMusicName))
        {
            return;
        }

        AudioManager.I.StopMusic(m_BGMusicName, 0f);
        m_BGMusicName = string.Empty;
    }

    protected override void OnUpdate() => OnSceneUpdate();
}
