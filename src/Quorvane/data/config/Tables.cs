namespace Quorvane;

/// <summary>
/// All configuration tables, built once from their files and never changed. The table
/// properties and the build order come from the table builder's schema (Tables.g.cs); a table
/// that cannot be built stops the load with a <see cref="ConfigTableException"/> naming its file.
/// </summary>
public sealed partial class Tables
{
    private static T Build<T>(Func<string, ConfigBuffer> loader, string file, Func<ConfigBuffer, T> create)
    {
        var buffer = loader(file) ?? throw new ConfigTableException(file, $"config table \"{file}\" is missing");
        try
        {
            return create(buffer);
        }
        catch (Exception e)
        {
            throw new ConfigTableException(file, $"config table \"{file}\" is damaged: {e.Message}", e);
        }
    }

    private static void Resolve(string file, Action resolve)
    {
        try
        {
            resolve();
        }
        catch (Exception e)
        {
            throw new ConfigTableException(file, $"config table \"{file}\" could not be resolved: {e.Message}", e);
        }
    }
}
