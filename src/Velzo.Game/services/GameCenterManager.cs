namespace Velzo.Services;

/// <summary>The platform's social service: authenticates the local player.</summary>
public interface ISocialService
{
    void Authenticate(Action<bool> done);
}

/// <summary>The desktop's social service: the local player is always signed in.</summary>
public sealed class SocialStandIn : ISocialService
{
    public int Requests { get; private set; }

    public void Authenticate(Action<bool> done)
    {
        Requests++;
        done?.Invoke(true);
    }
}

/// <summary>Social login: one instance per world, made once from any thread (under the world's service lock).</summary>
public sealed class GameCenterManager
{
    private GameCenterManager()
    {
    }

    /// <summary>The platform's social service (on the desktop the stand-in, which answers true).</summary>
    public ISocialService Social { get; } = Velzo.Foundation.GameSetup.CreateSocialService();

    public static GameCenterManager GetInstance() => World.Current.GetOrAddService(static _ => new GameCenterManager());

    /// <summary>Authenticates the local player; <paramref name="callback"/> gets true when signed in.</summary>
    public void Start(Action<bool> callback) => Social.Authenticate(callback ?? (_ => { }));
}
