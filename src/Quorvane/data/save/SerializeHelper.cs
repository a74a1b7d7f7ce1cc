namespace Quorvane;

/// <summary>The game's entry to the save codec, with its default options (UTF-8 strings).</summary>
public static class SerializeHelper
{
    /// <summary>A new array holding the value's image. Codec errors pass to the caller.</summary>
    public static byte[] Serialize<T>(T value) => SaveCodec.Serialize(value);

    /// <summary>A new value read from the start of the bytes; bytes after the image are ignored.</summary>
    public static T? Deserialize<T>(byte[] bytes) => SaveCodec.Deserialize<T>(bytes);
}
