using Quorvane.Engine.Core;

namespace Quorvane.Engine.Media.Audio;

/// <summary>
/// Plays a clip on its object. Each source has its own voice, so several sources of one clip
/// play at once. Playback runs on real time: sounds go on while the game's time scale is 0.
/// Disabling or destroying the source stops it. Authored members: <c>clip</c>, <c>loop</c>,
/// <c>volume</c>, <c>playOnAwake</c>.
/// </summary>
public sealed class AudioSource : Behaviour
{
    private Voice? voice;
    private AudioClip? voiceClip;
    private float volume = 1f;

    public AudioClip? Clip;
    public bool Loop;
    public bool PlayOnAwake;

    public float Volume
    {
        get => volume;
        set
        {
            volume = Math.Clamp(value, 0, 1);
            if (voice != null && AudioSystem.DeviceReady) voice.SetVolume(volume);
        }
    }

    public bool IsPlaying { get; private set; }
    public bool IsPaused { get; private set; }

    /// <summary>Seconds into the clip.</summary>
    public float Time { get; private set; }

    /// <summary>The clip's length in seconds (0 without a clip).</summary>
    public float ClipLength => Clip?.Length ?? 0;

    internal bool HasVoice => voice != null;

    protected override void Awake()
    {
        if (PlayOnAwake && Clip != null) Play();
    }

    /// <summary>Plays the clip from its start; a paused source resumes where it stopped instead.</summary>
    public void Play()
    {
        if (Clip == null) return;
        if (IsPaused && voiceClip == Clip)
        {
            UnPause();
            return;
        }
        EnsureVoice();
        Time = 0;
        IsPlaying = true;
        IsPaused = false;
        if (voice != null)
        {
            voice.SetVolume(volume);
            voice.Play(Loop);
        }
        AudioSystem.Record(AudioAction.Play, this);
    }

    public void Pause()
    {
        if (!IsPlaying) return;
        IsPlaying = false;
        IsPaused = true;
        voice?.Pause();
        AudioSystem.Record(AudioAction.Pause, this);
    }

    /// <summary>Continues a paused clip where it stopped.</summary>
    public void UnPause()
    {
        if (!IsPaused) return;
        IsPaused = false;
        IsPlaying = true;
        voice?.Resume();
        AudioSystem.Record(AudioAction.Resume, this);
    }

    public void Stop()
    {
        if (!IsPlaying && !IsPaused) return;
        IsPlaying = IsPaused = false;
        Time = 0;
        voice?.Stop();
        AudioSystem.Record(AudioAction.Stop, this);
    }

    protected override void Update()
    {
        if (IsPlaying && voice != null && AudioSystem.DeviceReady) voice.Update();
        Advance(Core.Time.UnscaledDeltaTime);
    }

    /// <summary>Runs playback by real seconds (the frame does this by itself).</summary>
    public void Advance(float seconds)
    {
        if (!IsPlaying) return;
        float length = ClipLength;
        Time += seconds;
        if (length <= 0) return;
        if (Time < length) return;
        if (Loop)
        {
            Time %= length;
            if (voice != null && !voice.IsPlaying) voice.Play(Loop);
        }
        else
        {
            Time = length;
            IsPlaying = false;
            AudioSystem.Record(AudioAction.End, this);
        }
    }

    protected override void OnDisable() => Stop();

    protected override void OnDestroy()
    {
        if (voice != null) AudioSystem.ReleaseVoice(voice);
        voice = null;
    }

    private void EnsureVoice()
    {
        if (voiceClip == Clip && (voice != null || !AudioSystem.DeviceReady && voiceClip != null)) return;
        if (voice != null) AudioSystem.ReleaseVoice(voice);
        voiceClip = Clip;
        voice = AudioSystem.CreateVoice(Clip);
    }
}
