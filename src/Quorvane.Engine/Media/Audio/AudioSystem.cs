using Quorvane.Engine.Core;
using Quorvane.Engine.Logging;
using Raylib_cs;

namespace Quorvane.Engine.Media.Audio;

public enum AudioAction { Play, Pause, Resume, Stop, End }

/// <summary>What a source did: recorded whether or not a sound device played it.</summary>
public readonly record struct AudioRecord(AudioAction Action, string? Clip, string? Source, bool Loop, double RealTime, bool Audible);

/// <summary>
/// The sound output. A headless run never opens a sound device; a windowed run opens one on
/// the first sound and falls back to silence (with one log line) when the machine has none.
/// Either way every play, pause, resume and stop is recorded in <see cref="Records"/>.
/// </summary>
public static class AudioSystem
{
    private const int MaxRecords = 2000;
    private static readonly List<AudioRecord> records = new();
    private static readonly Dictionary<AudioClip, Sound> baseSounds = new();
    private static bool tried;

    /// <summary>True when sounds reach a sound device.</summary>
    public static bool DeviceReady { get; private set; }

    /// <summary>Set to keep the device closed even with a window (a silent run).</summary>
    public static bool ForceSilent { get; set; }

    public static IReadOnlyList<AudioRecord> Records => records;

    public static event Action<AudioRecord>? Recorded;

    public static void ClearRecords() => records.Clear();

    internal static void Reset()
    {
        Shutdown();
        records.Clear();
        Recorded = null;
        tried = false;
        Application.Quitting += Shutdown;
    }

    internal static void Record(AudioAction action, AudioSource source)
    {
        var r = new AudioRecord(action, source.Clip?.Name, source.Name, source.Loop, Time.RealtimeSinceStartup, DeviceReady && source.HasVoice);
        if (records.Count >= MaxRecords) records.RemoveRange(0, MaxRecords / 4);
        records.Add(r);
        Recorded?.Invoke(r);
    }

    // the device being opened on a worker (see OpenAhead), until the first sound takes its answer
    private static Task<bool>? opening;

    /// <summary>
    /// Opens the sound device on a worker while the game's first frames run (a sound server can
    /// take tens of milliseconds to answer); the first sound waits for it. Nothing in a silent run.
    /// </summary>
    public static void OpenAhead()
    {
        if (tried || opening != null || Application.IsHeadless || ForceSilent) return;
        opening = Task.Run(OpenDevice);
    }

    private static bool EnsureDevice()
    {
        if (tried) return DeviceReady;
        tried = true;
        if (opening != null) DeviceReady = TakeOpening();
        else if (Application.IsHeadless || ForceSilent) return false;
        else DeviceReady = OpenDevice();
        if (!DeviceReady) Log.Info("sound is off: this machine has no sound device");
        return DeviceReady;
    }

    private static bool TakeOpening()
    {
        bool ready = opening!.GetAwaiter().GetResult();
        opening = null;
        return ready;
    }

    private static bool OpenDevice()
    {
        try
        {
            NativeSoundLog.Quietly(Raylib.InitAudioDevice);
            return Raylib.IsAudioDeviceReady();
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException or TypeInitializationException)
        {
            return false;
        }
    }

    /// <summary>Clips at least this long (seconds) are streamed as they play rather than decoded whole.</summary>
    public const float StreamedSeconds = 5f;

    // A compressed clip's length is known only once decoded: one this large is taken as long.
    private const int StreamedCompressedBytes = 64 * 1024;

    // (once streamed, a clip stays streamed though its length is then known to be short)
    internal static bool IsStreamed(AudioClip clip) =>
        streamedBytes.ContainsKey(clip) || clip.Length >= StreamedSeconds ||
        (clip.Length <= 0 && clip.FileType != ".wav" && clip.Bytes.Length >= StreamedCompressedBytes);

    // The file bytes of streamed clips, in memory that never moves: the decoder reads them as the stream plays.
    private static readonly Dictionary<AudioClip, byte[]> streamedBytes = new();

    /// <summary>A playable copy of the clip's sound (several copies play at once), or null in silence.</summary>
    internal static Voice? CreateVoice(AudioClip? clip)
    {
        if (clip == null || clip.Bytes.Length == 0 || !EnsureDevice()) return null;
        if (IsStreamed(clip)) return CreateStream(clip);
        if (!baseSounds.TryGetValue(clip, out var sound))
        {
            var wave = Raylib.LoadWaveFromMemory(clip.FileType, clip.Bytes);
            if (wave.SampleCount == 0 || wave.SampleRate == 0)
            {
                Log.Error($"sound \"{clip.Name}\" cannot be decoded");
                baseSounds[clip] = default;
                return null;
            }
            if (clip.Length <= 0) clip.Length = wave.SampleCount / (float)wave.SampleRate; // frames per channel
            sound = Raylib.LoadSoundFromWave(wave);
            Raylib.UnloadWave(wave);
            baseSounds[clip] = sound;
        }
        if (sound.FrameCount == 0) return null;
        return new Voice(Raylib.LoadSoundAlias(sound));
    }

    private static unsafe Voice? CreateStream(AudioClip clip)
    {
        if (undecodable.Contains(clip)) return null;
        if (!streamedBytes.TryGetValue(clip, out var bytes))
            streamedBytes[clip] = bytes = clip.BytesFixed ? clip.Bytes : AudioClip.FixedCopy(clip.Bytes);
        var type = System.Text.Encoding.ASCII.GetBytes(clip.FileType + "\0");
        Music music;
        // Half a second in each of the stream's two buffers (a few hundred kilobytes), so a
        // long frame (a world loading) does not let the music run dry.
        Raylib.SetAudioStreamBufferSizeDefault(StreamBufferFrames);
        fixed (byte* t = type, data = bytes)
            music = Raylib.LoadMusicStreamFromMemory((sbyte*)t, data, bytes.Length);
        Raylib.SetAudioStreamBufferSizeDefault(0);
        if (!Raylib.IsMusicValid(music))
        {
            Log.Error($"sound \"{clip.Name}\" cannot be decoded");
            undecodable.Add(clip);
            return null;
        }
        if (clip.Length <= 0 && music.Stream.SampleRate > 0) clip.Length = music.FrameCount / (float)music.Stream.SampleRate;
        var voice = new Voice(music);
        streams.Add(voice);
        return voice;
    }

    private const int StreamBufferFrames = 24000;

    // Streamed voices not yet released; streamed clips that could not be decoded (told once).
    private static readonly List<Voice> streams = new();
    private static readonly HashSet<AudioClip> undecodable = new();

    /// <summary>
    /// Decodes what the streams play next. Their sources do it every frame; a host that runs no
    /// frames for a while (a minimised window) calls this instead, so the music goes on.
    /// </summary>
    public static void FeedStreams()
    {
        if (!DeviceReady) return;
        for (int i = 0; i < streams.Count; i++) streams[i].Update();
    }

    internal static void ReleaseVoice(Voice voice)
    {
        if (!DeviceReady) return;
        if (voice.Streamed) streams.Remove(voice);
        voice.Release();
    }

    private static void Shutdown()
    {
        // a device still opening is waited for, so that it is closed too
        if (opening != null) { DeviceReady = TakeOpening(); tried = true; }
        if (!DeviceReady) return;
        foreach (var s in baseSounds.Values)
            if (s.FrameCount != 0) Raylib.UnloadSound(s);
        baseSounds.Clear();
        Raylib.CloseAudioDevice();
        DeviceReady = false;
        streamedBytes.Clear(); // no stream reads them now
        streams.Clear();
        undecodable.Clear();
    }
}
