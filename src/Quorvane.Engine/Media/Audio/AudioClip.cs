using System.Buffers.Binary;
using Quorvane.Engine.Assets;
using Quorvane.Engine.Logging;

namespace Quorvane.Engine.Media.Audio;

/// <summary>A sound file in memory (".wav", ".ogg" or ".mp3") with its length in seconds.</summary>
public sealed class AudioClip : Asset
{
    public AudioClip(string name, byte[] bytes, string fileType)
    {
        Name = name;
        Bytes = bytes ?? throw new ArgumentNullException(nameof(bytes));
        FileType = fileType;
        if (fileType == ".wav") Length = WavLength(bytes, name);
    }

    /// <summary>A clip with only a length (tests and silent stand-ins).</summary>
    public static AudioClip Silent(string name, float seconds) => new(name, Array.Empty<byte>(), ".none") { Length = seconds };

    public byte[] Bytes { get; }
    public string FileType { get; }

    /// <summary>Seconds of sound; for compressed files measured when the sound device loads it.</summary>
    public float Length { get; internal set; }

    /// <summary>
    /// The bytes in memory that never moves (read so by the asset loader): a streamed clip's
    /// decoder reads them as it plays, and an array the collector may move would have to be
    /// pinned, which keeps the collector from compacting around it.
    /// </summary>
    internal bool BytesFixed { get; private init; }

    internal static void Register() =>
        AssetStore.Register(f => new AudioClip(f.Name, ReadFixed(f.FullPath), System.IO.Path.GetExtension(f.Path).ToLowerInvariant()) { BytesFixed = true },
            ".wav", ".ogg", ".mp3");

    /// <summary>A copy of the bytes in memory that never moves.</summary>
    internal static byte[] FixedCopy(byte[] bytes)
    {
        var copy = GC.AllocateUninitializedArray<byte>(bytes.Length, pinned: true);
        bytes.CopyTo(copy, 0);
        return copy;
    }

    private static byte[] ReadFixed(string path)
    {
        using var file = File.OpenRead(path);
        var bytes = GC.AllocateUninitializedArray<byte>(checked((int)file.Length), pinned: true);
        file.ReadExactly(bytes);
        return bytes;
    }

    /// <summary>Reads the length from a RIFF WAVE header; a damaged header is an error naming the file.</summary>
    public static float WavLength(byte[] b, string? name = null)
    {
        if (b.Length < 12 || b[0] != 'R' || b[1] != 'I' || b[2] != 'F' || b[3] != 'F' || b[8] != 'W' || b[9] != 'A' || b[10] != 'V' || b[11] != 'E')
            throw new InvalidDataException($"sound {name}: not a WAVE file");
        int pos = 12;
        int byteRate = 0;
        while (pos + 8 <= b.Length)
        {
            string id = System.Text.Encoding.ASCII.GetString(b, pos, 4);
            int size = BinaryPrimitives.ReadInt32LittleEndian(b.AsSpan(pos + 4));
            if (size < 0) break;
            if (id == "fmt " && pos + 16 <= b.Length && size >= 16) byteRate = BinaryPrimitives.ReadInt32LittleEndian(b.AsSpan(pos + 16));
            if (id == "data")
            {
                if (byteRate <= 0) throw new InvalidDataException($"sound {name}: no format before the sound data");
                long available = Math.Min(size, b.Length - (pos + 8));
                return (float)(available / (double)byteRate);
            }
            pos += 8 + size + (size & 1);
        }
        throw new InvalidDataException($"sound {name}: no sound data");
    }
}
