/*
 * Indexes the number unit rows by symbol as well, filling the map from the row list.
 */
namespace Quorvane;

public sealed partial class TbNumberUnit
{
    private Dictionary<string, DocNumberUnit> _dataMap2;

    /// <summary>The rows by symbol ("K", "M", ...).</summary>
    public Dictionary<string, DocNumberUnit> SymbolMap => _dataMap2;

    partial void PostInit()
    {
        _dataMap2 = new Dictionary<string, DocNumberUnit>();
        // Add throws on a repeated symbol.
        foreach (var v in _dataList) _dataMap2.Add(v.Symbol, v);
    }

    /// <summary>
    /// Throws on an unknown symbol, where GetOrDefault returns null.
    /// </summary>
    public DocNumberUnit Get(string symbol) => _dataMap2[symbol];

    public DocNumberUnit? GetOrDefault(string key) => _dataMap2.TryGetValue(key, out var v) ? v : null;
}
