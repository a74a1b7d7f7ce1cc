namespace Quorvane;

/// <summary>
/// The save image cannot be written or read: an entity class without a union tag, nesting
/// too deep, a header with more members than the reading class has, an unknown tag, a count
/// larger than the data left, or data that ends in the middle of a value.
/// </summary>
public sealed class SaveFormatException : Exception
{
    public SaveFormatException(string message) : base(message) { }
    public SaveFormatException(string message, Exception inner) : base(message, inner) { }
}
