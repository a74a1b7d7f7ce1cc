namespace Quorvane.Engine.Tests;

/// <summary>
/// Lookups a test expects to find (a child, a component, an asset, a recorded value): one that
/// comes back missing fails the test as an assertion, not as a null dereference further on.
/// </summary>
internal static class FoundExtensions
{
    public static T Found<T>(this T? value) where T : class
    {
        Assert.NotNull(value);
        return value;
    }

    public static T Found<T>(this T? value) where T : struct
    {
        Assert.True(value.HasValue, $"no {typeof(T).Name} where one was expected");
        return value.Value;
    }
}
