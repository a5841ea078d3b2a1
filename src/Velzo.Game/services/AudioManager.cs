using Velzo.Engine.Audio;
using Velzo.Foundation;

namespace Velzo.Services;

/// <summary>Music and sounds by sound name. Only what the scene flow calls so far: it keeps which music plays.</summary>
public sealed class AudioManager : ComponentSingleton<AudioManager>
{
    private readonly List<string> _playing = new();

    /// <summary>Names of the music now playing, oldest first.</summary>
    public IReadOnlyList<string> PlayingMusic => _playing;

    public void PlayMusic(string name, float fadeIn)
    {
        if (!string.IsNullOrEmpty(name) && !_playing.Contains(name))
        {
            _playing.Add(name);
        }
    }

    public void StopMusic(string name, float fadeOut) => _playing.Remove(name);

    public bool IsMusicPlaying(string name) => _playing.Contains(name);

    public void SetAudioListenerPostion(Vector3 position) => AudioService.Of(World).ListenerPosition = position;

    /// <summary>Stops and forgets every sound.</summary>
    public void DisposeAll() => _playing.Clear();
}
