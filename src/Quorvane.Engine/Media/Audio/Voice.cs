using Raylib_cs;

namespace Quorvane.Engine.Media.Audio;

/// <summary>
/// One playable copy of a clip on the sound device: a short clip's voice shares the clip's
/// decoded samples with its other voices; a long clip (music) is streamed, decoded a little at a
/// time as it plays (<see cref="Update"/> once a frame), because decoded whole it would hold
/// tens of megabytes for each track heard.
/// </summary>
internal sealed unsafe class Voice
{
    private readonly Sound sound;
    private Music music;

    public Voice(Sound sound) => this.sound = sound;

    public Voice(Music music) => this.music = music;

    public bool Streamed => music.CtxData != null;

    public void Play(bool loop)
    {
        if (Streamed)
        {
            music.Looping = loop;
            Raylib.PlayMusicStream(music);
        }
        else Raylib.PlaySound(sound);
    }

    public void Pause()
    {
        if (Streamed) Raylib.PauseMusicStream(music);
        else Raylib.PauseSound(sound);
    }

    public void Resume()
    {
        if (Streamed) Raylib.ResumeMusicStream(music);
        else Raylib.ResumeSound(sound);
    }

    public void Stop()
    {
        if (Streamed) Raylib.StopMusicStream(music);
        else Raylib.StopSound(sound);
    }

    public bool IsPlaying => Streamed ? Raylib.IsMusicStreamPlaying(music) : Raylib.IsSoundPlaying(sound);

    public void SetVolume(float volume)
    {
        if (Streamed) Raylib.SetMusicVolume(music, volume);
        else Raylib.SetSoundVolume(sound, volume);
    }

    /// <summary>Decodes what a stream plays next; nothing for a short clip.</summary>
    public void Update()
    {
        if (Streamed) Raylib.UpdateMusicStream(music);
    }

    public void Release()
    {
        if (Streamed)
        {
            Raylib.StopMusicStream(music);
            Raylib.UnloadMusicStream(music);
            music = default;
        }
        else
        {
            Raylib.StopSound(sound);
            Raylib.UnloadSoundAlias(sound);
        }
    }
}
