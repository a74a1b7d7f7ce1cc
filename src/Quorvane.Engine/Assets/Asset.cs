namespace Quorvane.Engine.Assets;

/// <summary>Base of everything the asset store hands out.</summary>
public abstract class Asset
{
    /// <summary>File name without folder and extension ("tbproducer").</summary>
    public string? Name { get; internal set; }

    /// <summary>Path inside the content folder, with "/" separators and the extension ("Configs/tbproducer.bytes").</summary>
    public string? Path { get; internal set; }

    public override string ToString() => $"{GetType().Name}({Path})";
}

/// <summary>A file read whole: its name and bytes.</summary>
public sealed class TextAsset : Asset
{
    public TextAsset(string name, byte[] bytes)
    {
        Name = name;
        Bytes = bytes;
    }

    public byte[] Bytes { get; }

    public string Text => System.Text.Encoding.UTF8.GetString(Bytes);
}
