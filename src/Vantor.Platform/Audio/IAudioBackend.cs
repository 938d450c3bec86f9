namespace Vantor.Platform;

/// <summary>
/// What plays sound. Voices are numbered from 1; 0 means "nothing played". Volumes are linear 0..1, pitch 1 is
/// normal speed (and length). Everything is called on the main thread.
/// </summary>
public interface IAudioBackend : IDisposable
{
    /// <summary>True when sound reaches a device (false: silent stand-in).</summary>
    bool HasDevice { get; }
    int Play(AudioClip clip, float volume, float pitch, bool loop);
    void Stop(int voice);
    bool IsPlaying(int voice);
    void SetVolume(int voice, float volume);
    void SetPitch(int voice, float pitch);
    /// <summary>Once per frame with the real seconds passed (streams refill, finished voices are released).</summary>
    void Update(float realDelta);
    /// <summary>Frees what the back end decoded for a clip.</summary>
    void Release(AudioClip clip);
}
