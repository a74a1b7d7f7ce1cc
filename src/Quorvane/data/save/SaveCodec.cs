namespace Quorvane;

/// <summary>
/// The save image codec: a value of a concrete saved class is written in object form, a
/// value of an abstract declared type in union form. Reading looks only at the bytes the
/// image needs; bytes after it are ignored.
/// </summary>
public static class SaveCodec
{
    public static byte[] Serialize<T>(T value)
    {
        var writer = new SaveWriter();
        SaveTypes.CodecFor(typeof(T)).Write(writer, value);
        return writer.ToArray();
    }

    public static void Serialize<T>(SaveWriter writer, T value) => SaveTypes.CodecFor(typeof(T)).Write(writer, value);

    /// <summary>Reads one value from the start of the bytes. Any failure is a <see cref="SaveFormatException"/>.</summary>
    public static T? Deserialize<T>(byte[] bytes)
    {
        ArgumentNullException.ThrowIfNull(bytes);
        return Deserialize<T>(new SaveReader(bytes));
    }

    public static T? Deserialize<T>(SaveReader reader)
    {
        try
        {
            return (T?)SaveTypes.CodecFor(typeof(T)).Read(reader);
        }
        catch (SaveFormatException) { throw; }
        catch (InvalidOperationException e) when (e.Message.StartsWith("saved ", StringComparison.Ordinal) || e.Message.StartsWith("save tag", StringComparison.Ordinal)) { throw; }
        catch (Exception e) when (e is InvalidCastException or ArgumentException or OverflowException or FormatException or InsufficientExecutionStackException)
        {
            throw new SaveFormatException($"the save image is damaged at offset {reader.Position}: {e.Message}", e);
        }
    }
}
